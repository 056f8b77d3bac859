/*
 * Holds indexed triangle geometry that the constructor checks once, keeping the caller's arrays
 * themselves rather than copies, and takes from it the local bounds that MeshBoundsCollider casts
 * rays against.
 */
using System.Numerics;
using Kirnavel.Engine.Content;

namespace Kirnavel.Engine.Graphics;

/// <summary>Triangles with per-vertex normals and texture coordinates (v = 0 at the top of the texture).</summary>
public sealed class Mesh : IAsset
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{name}': normals and texture coordinates must match the vertices.");
        }

        // With 4 vertices, indices 0, 1, 2, 0, 2, 3 pass as two triangles, while an index of 4 or
        // a count of 5 throws; an empty array passes.
        if (indices.Length % 3 != 0 || indices.Any(i => i < 0 || i >= vertices.Length))
        {
            throw new ArgumentException($"Mesh '{name}': indices must form triangles of existing vertices.");
        }

        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        // Aggregate without a seed throws on an empty array, so a mesh without vertices gets zero
        // bounds. Later writes into Vertices leave both corners unchanged.
        BoundsMin = vertices.Length > 0 ? vertices.Aggregate(Vector3.Min) : Vector3.Zero;
        BoundsMax = vertices.Length > 0 ? vertices.Aggregate(Vector3.Max) : Vector3.Zero;
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public int[] Indices { get; }

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) / 2f;

    public Vector3 BoundsSize => BoundsMax - BoundsMin;

    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Only sets the flag; the arrays and bounds stay readable.
    /// </summary>
    public void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => $"{Name} ({Vertices.Length} vertices, {Indices.Length / 3} triangles)";
}
