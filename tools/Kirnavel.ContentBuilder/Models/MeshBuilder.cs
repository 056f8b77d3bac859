using System.Numerics;
using Kirnavel.Engine.Graphics;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>Collects triangles with normals and texture coordinates for one mesh; quads and spheres are added whole.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    public int VertexCount => positions.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>A triangle of added vertices, wound counter-clockwise seen from the side its normals point to.</summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0)
        {
            (b, c) = (c, b);
        }

        indices.AddRange(new[] { a, b, c });
    }

    /// <summary>A flat quad; corners counter-clockwise seen from the side the normal points to.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Func<Vector3, Vector2>? uv = null)
    {
        int start = positions.Count;
        foreach (var p in new[] { a, b, c, d })
        {
            positions.Add(p);
            normals.Add(normal);
            uvs.Add(uv?.Invoke(p) ?? Vector2.Zero);
        }

        indices.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
    }

    /// <summary>An ellipsoid around a centre (latitude rings from the top down).</summary>
    public void Ellipsoid(Vector3 centre, Vector3 radii, int segments = 16, int rings = 10)
    {
        int start = positions.Count;
        for (int ring = 0; ring <= rings; ring++)
        {
            float theta = MathF.PI * ring / rings;
            for (int seg = 0; seg <= segments; seg++)
            {
                float phi = 2f * MathF.PI * seg / segments;
                var unit = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                positions.Add(centre + unit * radii);
                normals.Add(Vector3.Normalize(unit / radii));
                uvs.Add(new Vector2((float)seg / segments, (float)ring / rings));
            }
        }

        int row = segments + 1;
        for (int ring = 0; ring < rings; ring++)
        {
            for (int seg = 0; seg < segments; seg++)
            {
                int a = start + ring * row + seg, b = a + row;
                indices.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        }
    }

    public Mesh ToMesh(string name) => new(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
}
