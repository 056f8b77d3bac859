using System.Numerics;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// Ear clipping of a polygon with holes: each hole is joined to the outline by a bridge to a vertex it can see, which
/// makes one loop, and ears are cut from that loop. Returns triangles as indices into the shape's points, counted
/// outer loop first and then each hole in order.
/// </summary>
public static class PolygonTriangulator
{
    /// <summary>Triangles of a shape whose outer loop has positive <see cref="OutlineShape.SignedArea"/> and whose holes have negative.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> outer, IReadOnlyList<IReadOnlyList<Vector2>> holes)
    {
        var points = new List<Vector2>(outer);
        var loop = Enumerable.Range(0, outer.Count).ToList();
        var holeLoops = new List<List<int>>();
        foreach (var hole in holes)
        {
            holeLoops.Add(Enumerable.Range(points.Count, hole.Count).ToList());
            points.AddRange(hole);
        }

        // Rightmost holes first: the bridge from a hole's rightmost point then never has to cross a hole still open.
        foreach (var hole in holeLoops.OrderByDescending(h => h.Max(i => points[i].X)))
        {
            Bridge(points, loop, hole, holeLoops);
        }

        return Clip(points, loop);
    }

    private static void Bridge(List<Vector2> points, List<int> loop, List<int> hole, List<List<int>> holes)
    {
        int start = hole.OrderByDescending(i => points[i].X).ThenBy(i => points[i].Y).First();
        var m = points[start];
        int best = -1;
        foreach (int at in Enumerable.Range(0, loop.Count).OrderBy(k => Vector2.DistanceSquared(points[loop[k]], m)))
        {
            var v = points[loop[at]];
            if (!Crosses(points, loop, m, v) && holes.All(h => h == hole || !Crosses(points, h, m, v)) && !Crosses(points, hole, m, v))
            {
                best = at;
                break;
            }
        }

        if (best < 0)
        {
            best = Enumerable.Range(0, loop.Count).OrderBy(k => Vector2.DistanceSquared(points[loop[k]], m)).First();
        }

        int s = hole.IndexOf(start);
        // ... v, hole from m round to m again, v again, ...: the bridge is walked once each way.
        var spliced = new List<int>();
        for (int k = 0; k <= hole.Count; k++)
        {
            spliced.Add(hole[(s + k) % hole.Count]);
        }

        spliced.Add(loop[best]);

        loop.InsertRange(best + 1, spliced);
        holes.Remove(hole);
    }

    /// <summary>True when the open segment p-q crosses an edge of the loop (touching at an end does not count).</summary>
    private static bool Crosses(List<Vector2> points, List<int> loop, Vector2 p, Vector2 q)
    {
        for (int k = 0; k < loop.Count; k++)
        {
            var a = points[loop[k]];
            var b = points[loop[(k + 1) % loop.Count]];
            if (a == p || a == q || b == p || b == q)
            {
                continue;
            }

            float d1 = Cross(p, q, a), d2 = Cross(p, q, b), d3 = Cross(a, b, p), d4 = Cross(a, b, q);
            if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0)))
            {
                return true;
            }
        }

        return false;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static List<int> Clip(List<Vector2> points, List<int> loop)
    {
        var triangles = new List<int>();
        int n = loop.Count;
        var next = new int[n];
        var prev = new int[n];
        for (int k = 0; k < n; k++)
        {
            next[k] = (k + 1) % n;
            prev[k] = (k + n - 1) % n;
        }

        int remaining = n, at = 0, sinceLastEar = 0;
        while (remaining > 3)
        {
            int a = prev[at], c = next[at];
            // A loop with no clean ear left (rounding, touching bridges) takes its flat or convex corners anyway, then any.
            bool ear = sinceLastEar <= remaining ? IsEar(points, loop, prev, next, a, at, c)
                : sinceLastEar <= 2 * remaining ? Cross(points[loop[a]], points[loop[at]], points[loop[c]]) >= -1e-6f
                : true;
            if (ear)
            {
                if (Math.Abs(Cross(points[loop[a]], points[loop[at]], points[loop[c]])) > 1e-9f)
                {
                    triangles.Add(loop[a]);
                    triangles.Add(loop[at]);
                    triangles.Add(loop[c]);
                }

                next[a] = c;
                prev[c] = a;
                remaining--;
                sinceLastEar = 0;
                at = c;
            }
            else
            {
                at = next[at];
                sinceLastEar++;
            }
        }

        int x = prev[at], z = next[at];
        if (Math.Abs(Cross(points[loop[x]], points[loop[at]], points[loop[z]])) > 1e-9f)
        {
            triangles.AddRange(new[] { loop[x], loop[at], loop[z] });
        }

        return triangles;
    }

    private static bool IsEar(List<Vector2> points, List<int> loop, int[] prev, int[] next, int a, int b, int c)
    {
        Vector2 pa = points[loop[a]], pb = points[loop[b]], pc = points[loop[c]];
        if (Cross(pa, pb, pc) <= 0)
        {
            return false;
        }

        for (int k = next[c]; k != a; k = next[k])
        {
            var p = points[loop[k]];
            if (p == pa || p == pb || p == pc)
            {
                continue;
            }

            if (Cross(pa, pb, p) >= 0 && Cross(pb, pc, p) >= 0 && Cross(pc, pa, p) >= 0)
            {
                return false;
            }
        }

        return true;
    }
}
