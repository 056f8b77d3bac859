/*
 * Splits a posed model into loose pieces and joins those that touch, so a test can tell whether
 * the figure holds together. Of welds mesh corners and gathers connected triangles into pieces in
 * model space; Groups then joins pieces for which Touch holds. Touch rejects by bounding box
 * first, then measures corners against triangles, and last looks for edges that pass through
 * faces. Both groupings use union-find, where each entry of root leads to its group's
 * representative.
 */
using System.Numerics;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.ContentBuilder.Tests.Models;

/// <summary>
/// The loose pieces of a model (every set of triangles that share corners, over all its meshes, in the model's own
/// space) and which of them touch: a model holds together when its pieces form one connected group. Parts folded away
/// to nothing (a sign scaled to a speck while it is hidden) are not shown, so they are no pieces.
/// </summary>
public static class ModelPieces
{
    /// <summary>
    /// Points holds the distinct corners of Triangles, and Min and Max are their bounding box, all
    /// in model space.
    /// </summary>
    public sealed record Piece(string Part, Vector3[] Points, (Vector3 A, Vector3 B, Vector3 C)[] Triangles, Vector3 Min, Vector3 Max);

    public static List<Piece> Of(SceneObject model)
    {
        var pieces = new List<Piece>();
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // Matrices apply from left to right here: mesh to world, then world to model.
            var toModel = renderer.Transform.LocalToWorld * model.Transform.WorldToLocal;
            // The determinant is the volume scale, so a uniform scale of 0.005 gives 1.25e-7 and
            // the part is skipped, as is one flattened on a single axis.
            if (MathF.Abs(toModel.GetDeterminant()) < 1e-6f)
            {
                continue;
            }

            var mesh = renderer.Mesh!;
            var points = mesh.Vertices.Select(v => Vector3.Transform(v, toModel)).ToArray();
            var weld = new Dictionary<(long, long, long), int>();
            var root = new List<int>();
            // Follows parents to the representative and shortens the path on the way, which keeps
            // later lookups quick.
            int Find(int i) => root[i] == i ? i : root[i] = Find(root[i]);
            int Corner(int vertex)
            {
                var p = mesh.Vertices[vertex];
                // Vertices whose coordinates round to the same 1e-5 step count as one corner:
                // 0.012341 and 0.012343 both give 1234. Untransformed positions are used, so the
                // pose cannot change how a mesh splits.
                var key = ((long)MathF.Round(p.X * 1e5f), (long)MathF.Round(p.Y * 1e5f), (long)MathF.Round(p.Z * 1e5f));
                if (!weld.TryGetValue(key, out int id))
                {
                    id = weld[key] = root.Count;
                    root.Add(id);
                }

                return id;
            }

            var corners = mesh.Indices.Select(Corner).ToArray();
            for (int t = 0; t < corners.Length; t += 3)
            {
                root[Find(corners[t + 1])] = Find(corners[t]);
                root[Find(corners[t + 2])] = Find(corners[t]);
            }

            // A triangle's three corners were joined above, so its first corner is enough to tell
            // its piece.
            foreach (var group in Enumerable.Range(0, corners.Length / 3).GroupBy(t => Find(corners[t * 3])))
            {
                var triangles = group.Select(t => (points[mesh.Indices[t * 3]], points[mesh.Indices[t * 3 + 1]], points[mesh.Indices[t * 3 + 2]])).ToArray();
                var all = triangles.SelectMany(t => new[] { t.Item1, t.Item2, t.Item3 }).Distinct().ToArray();
                pieces.Add(new Piece(renderer.SceneObject.Name, all, triangles, all.Aggregate(Vector3.Min), all.Aggregate(Vector3.Max)));
            }
        }

        return pieces;
    }

    /// <summary>The groups of pieces that touch one another (within <paramref name="gap"/>), largest first.</summary>
    public static List<List<Piece>> Groups(List<Piece> pieces, float gap)
    {
        var root = Enumerable.Range(0, pieces.Count).ToArray();
        int Find(int i) => root[i] == i ? i : root[i] = Find(root[i]);
        for (int i = 0; i < pieces.Count; i++)
        {
            for (int j = i + 1; j < pieces.Count; j++)
            {
                // Pairs already in one group skip the costly touch test. Touching carries over: if
                // A meets B and B meets C, all three are one group however far A is from C.
                if (Find(i) != Find(j) && Touch(pieces[i], pieces[j], gap))
                {
                    root[Find(j)] = Find(i);
                }
            }
        }

        // Largest first lets a caller treat the groups after the first as the loose ones. No
        // pieces give no groups.
        return Enumerable.Range(0, pieces.Count).GroupBy(Find).Select(g => g.Select(i => pieces[i]).ToList()).OrderByDescending(g => g.Count).ToList();
    }

    private static bool Touch(Piece a, Piece b, float gap)
    {
        if (a.Max.X + gap < b.Min.X || b.Max.X + gap < a.Min.X || a.Max.Y + gap < b.Min.Y || b.Max.Y + gap < a.Min.Y || a.Max.Z + gap < b.Min.Z || b.Max.Z + gap < a.Min.Z)
        {
            return false;
        }

        // Each test looks one way only, so both directions are tried: a corner of a may lie on a
        // face of b while no corner of b is near a. The cheaper distance tests run first.
        return Near(a.Points, b, gap) || Near(b.Points, a, gap) || Crossing(a, b) || Crossing(b, a);
    }

    /// <summary>Small pieces that pass through each other with no corner near the other's surface (an axle through a box).</summary>
    private static bool Crossing(Piece a, Piece b)
    {
        // Crossing compares three edges per triangle with every triangle of the other piece, up to
        // 12 million tests at this limit. Above it, only nearness counts.
        const int SMALL = 2000;
        if (a.Triangles.Length > SMALL || b.Triangles.Length > SMALL)
        {
            return false;
        }

        foreach (var (p, q, r) in a.Triangles)
        {
            foreach (var (from, to) in new[] { (p, q), (q, r), (r, p) })
            {
                foreach (var (x, y, z) in b.Triangles)
                {
                    if (SegmentHits(from, to, x, y, z))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>Whether the segment from-to passes through triangle xyz.</summary>
    private static bool SegmentHits(Vector3 from, Vector3 to, Vector3 x, Vector3 y, Vector3 z)
    {
        // Solves from + t*d = x + u*e1 + v*e2. The hit is inside the triangle when u and v are not
        // negative and u + v is at most 1, and on the segment when t lies in 0 to 1.
        var d = to - from;
        Vector3 e1 = y - x, e2 = z - x;
        var h = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, h);
        // A segment parallel to the triangle's plane, or a triangle without area, has no single
        // crossing point and counts as a miss.
        if (MathF.Abs(det) < 1e-20f)
        {
            return false;
        }

        var s = from - x;
        float u = Vector3.Dot(s, h) / det;
        if (u < 0 || u > 1)
        {
            return false;
        }

        var k = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, k) / det;
        if (v < 0 || u + v > 1)
        {
            return false;
        }

        float t = Vector3.Dot(e2, k) / det;
        return t >= 0 && t <= 1;
    }

    private static bool Near(Vector3[] points, Piece other, float gap)
    {
        var grow = new Vector3(gap);
        foreach (var p in points)
        {
            // Clamping to the box grown by the gap leaves p unchanged only if it is inside, so
            // distant points skip the triangle loop.
            if (Vector3.Min(Vector3.Max(p, other.Min - grow), other.Max + grow) != p)
            {
                continue;
            }

            foreach (var (a, b, c) in other.Triangles)
            {
                if (Vector3.DistanceSquared(Closest(p, a, b, c), p) <= gap * gap)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The point of triangle abc nearest to p (by the triangle's regions).</summary>
    private static Vector3 Closest(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0)
        {
            return a;
        }

        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3)
        {
            return b;
        }

        // A vc of zero or less puts p beyond edge ab. With a (0,0,0), b (1,0,0), c (0,1,0) and p
        // (0.5,-1,0), d1 is 0.5, d3 is -0.5 and vc is -1, so the result is (0.5,0,0).
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0)
        {
            return a + ab * (d1 / (d1 - d3));
        }

        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6)
        {
            return c;
        }

        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0)
        {
            return a + ac * (d2 / (d2 - d6));
        }

        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0)
        {
            return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        }

        // No corner or edge region matched, so p projects inside and the weights give the point.
        // In the same triangle, p (0.25,0.25,1) has va 0.5, vb 0.25 and vc 0.25, giving
        // (0.25,0.25,0).
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
