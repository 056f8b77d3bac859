using System.Numerics;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// Extrudes traced outlines into a solid with rounded edges: a flat front (+z) and back, joined round the rim by a
/// quarter-round bevel on each side and a straight wall between. Normals are smooth round the outline except at
/// sharp corners, which keep a crisp crease. Every vertex takes the texture coordinate of the picture pixel straight
/// behind it, so a picture maps onto the front without distortion.
/// </summary>
public static class OutlineSolid
{
    private const int ROUND_STEPS = 3;
    private const float CREASE_COS = 0.75f;

    /// <param name="depth">Thickness; the solid spans z from −depth/2 to +depth/2.</param>
    /// <param name="bevel">Radius of the rounded rim, made smaller where the shape is thinner.</param>
    /// <param name="uvOfPixel">Texture coordinate of a picture pixel; none gives (0, 0) everywhere.</param>
    /// <param name="backUvOfPixel">Texture coordinate of the back face, where it must differ from the front (a sign that reads from behind too).</param>
    public static void Extrude(MeshBuilder mesh, IEnumerable<OutlineShape> shapes, PixelPlacement placement, float depth, float bevel, Func<Vector2, Vector2>? uvOfPixel = null,
        Func<Vector2, Vector2>? backUvOfPixel = null)
    {
        var front = uvOfPixel ?? (_ => Vector2.Zero);
        foreach (var shape in shapes)
        {
            Extrude(mesh, shape, placement, depth, bevel, front, backUvOfPixel ?? front);
        }
    }

    private static void Extrude(MeshBuilder mesh, OutlineShape shape, PixelPlacement placement, float depth, float bevel, Func<Vector2, Vector2> uvOfPixel,
        Func<Vector2, Vector2> backUvOfPixel)
    {
        var loopsPx = shape.Loops.ToList();
        var loops = loopsPx.Select(l => l.Select(placement.Place).ToList()).ToList();
        Vector2 Uv(Vector2 placed) => uvOfPixel(placement.PixelOf(placed));
        Vector2 BackUv(Vector2 placed) => backUvOfPixel(placement.PixelOf(placed));

        // Placing flips y, so outer loops turn clockwise and holes counter-clockwise: the solid lies to the right
        // of every loop, and each edge's outward normal points to its left.
        var edges = loops.SelectMany(l => l.Select((p, i) => (p, l[(i + 1) % l.Count]))).ToList();
        float front = depth / 2f, back = -depth / 2f;
        float maxBevel = Math.Min(bevel, depth * 0.45f);
        var insets = loops.Select(l => l.Select((p, i) => Math.Min(maxBevel, 0.4f * Thickness(l, i, edges))).ToList()).ToList();

        // Front and back faces: the outline's triangulation, laid on the rounded rim's inner edge.
        var flat = PolygonTriangulator.Triangulate(loopsPx[0], loopsPx.Skip(1).ToList());
        var frontIds = new List<int>();
        var backIds = new List<int>();
        for (int l = 0; l < loops.Count; l++)
        {
            for (int i = 0; i < loops[l].Count; i++)
            {
                var inner = loops[l][i] - Miter(loops[l], i) * insets[l][i];
                frontIds.Add(mesh.Vertex(new Vector3(inner, front), Vector3.UnitZ, Uv(inner)));
                backIds.Add(mesh.Vertex(new Vector3(inner, back), -Vector3.UnitZ, BackUv(inner)));
            }
        }

        for (int t = 0; t < flat.Count; t += 3)
        {
            mesh.Triangle(frontIds[flat[t]], frontIds[flat[t + 1]], frontIds[flat[t + 2]]);
            mesh.Triangle(backIds[flat[t]], backIds[flat[t + 1]], backIds[flat[t + 2]]);
        }

        // The rim, one strip per outline edge across the profile: front round, wall, back round.
        var profile = Profile().ToList();
        for (int l = 0; l < loops.Count; l++)
        {
            var loop = loops[l];
            for (int i = 0; i < loop.Count; i++)
            {
                int j = (i + 1) % loop.Count;
                var edgeNormal = EdgeNormal(loop[i], loop[j]);
                var ni = Normals(loop, i);
                var nj = Normals(loop, j);
                int previousA = -1, previousB = -1;
                foreach (var (side, round) in profile)
                {
                    int a = RimVertex(mesh, loop, i, insets[l][i], ni.Smooth ? ni.Normal : edgeNormal, side, round, front, back, Uv);
                    int b = RimVertex(mesh, loop, j, insets[l][j], nj.Smooth ? nj.Normal : edgeNormal, side, round, front, back, Uv);
                    if (previousA >= 0)
                    {
                        mesh.Triangle(previousA, previousB, b);
                        mesh.Triangle(previousA, b, a);
                    }

                    (previousA, previousB) = (a, b);
                }
            }
        }
    }

    /// <summary>Points of the rim's cross-section from the front face round to the back: side (+1 front, −1 back) and angle round the bevel.</summary>
    private static IEnumerable<(int Side, float Angle)> Profile()
    {
        for (int k = 0; k <= ROUND_STEPS; k++)
        {
            yield return (1, MathF.PI / 2f * k / ROUND_STEPS);
        }

        for (int k = ROUND_STEPS; k >= 0; k--)
        {
            yield return (-1, MathF.PI / 2f * k / ROUND_STEPS);
        }
    }

    private static int RimVertex(MeshBuilder mesh, List<Vector2> loop, int i, float radius, Vector2 normal, int side, float angle, float front, float back,
        Func<Vector2, Vector2> uv)
    {
        float sin = MathF.Sin(angle), cos = MathF.Cos(angle);
        var p = loop[i] - Miter(loop, i) * radius * (1 - sin);
        float z = side > 0 ? front - radius * (1 - cos) : back + radius * (1 - cos);
        var n = Vector3.Normalize(new Vector3(normal * sin, side * cos));
        return mesh.Vertex(new Vector3(p, z), n, uv(p));
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var n = new Vector2(-d.Y, d.X);
        return n.LengthSquared() > 1e-20f ? Vector2.Normalize(n) : Vector2.UnitX;
    }

    /// <summary>The outward normal at a vertex, averaged from its two edges, and whether the corner is smooth enough to share it.</summary>
    private static (Vector2 Normal, bool Smooth) Normals(List<Vector2> loop, int i)
    {
        var a = EdgeNormal(loop[(i + loop.Count - 1) % loop.Count], loop[i]);
        var b = EdgeNormal(loop[i], loop[(i + 1) % loop.Count]);
        var sum = a + b;
        var n = sum.LengthSquared() > 1e-12f ? Vector2.Normalize(sum) : b;
        return (n, Vector2.Dot(a, b) > CREASE_COS);
    }

    /// <summary>The direction to move a vertex outward so both its edges move by one unit (clamped at sharp corners).</summary>
    private static Vector2 Miter(List<Vector2> loop, int i)
    {
        var a = EdgeNormal(loop[(i + loop.Count - 1) % loop.Count], loop[i]);
        var b = EdgeNormal(loop[i], loop[(i + 1) % loop.Count]);
        var sum = a + b;
        if (sum.LengthSquared() < 1e-12f)
        {
            return b;
        }

        var n = Vector2.Normalize(sum);
        float cos = Vector2.Dot(n, b);
        return n / Math.Max(cos, 0.5f);
    }

    /// <summary>How far the shape reaches inward from a vertex (a ray along its inward normal to the first edge): its local width.</summary>
    private static float Thickness(List<Vector2> loop, int i, List<(Vector2 A, Vector2 B)> edges)
    {
        var p = loop[i];
        var (normal, _) = Normals(loop, i);
        var d = -normal;
        float best = float.MaxValue;
        foreach (var (a, b) in edges)
        {
            if (a == p || b == p)
            {
                continue;
            }

            var e = b - a;
            float den = d.X * e.Y - d.Y * e.X;
            if (MathF.Abs(den) < 1e-20f)
            {
                continue;
            }

            var ap = a - p;
            float t = (ap.X * e.Y - ap.Y * e.X) / den;
            float u = (ap.X * d.Y - ap.Y * d.X) / den;
            if (t > 1e-9f && u >= 0 && u <= 1 && t < best)
            {
                best = t;
            }
        }

        return best == float.MaxValue ? 0 : best;
    }
}
