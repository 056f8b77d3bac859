using System.Numerics;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// Refines a triangulation of a flat region: edges longer than a limit are split at their middle (outline edges
/// too, so the rim is as fine as the inside), and edges are flipped until the triangulation is Delaunay, which
/// turns the long slivers of ear clipping into well-shaped triangles. No edge inside joins two outline points at the
/// end (it is split), so every triangle reaches inside and can swell. The outline itself never moves. Triangles are
/// index triples with a positive <see cref="Cross"/>.
/// </summary>
internal static class PlanarRefiner
{
    private const int MAX_ROUNDS = 200;

    public static void Refine(List<Vector2> points, List<int> triangles, float maxEdge)
    {
        for (int round = 0; round < MAX_ROUNDS; round++)
        {
            var rim = BoundaryEdges(triangles).Select(e => e.Item1).ToHashSet();
            bool split = SplitRound(points, triangles, maxEdge, rim);
            rim = BoundaryEdges(triangles).Select(e => e.Item1).ToHashSet();
            bool flipped = FlipRound(points, triangles, rim);
            if (!split && !flipped)
            {
                return;
            }
        }
    }

    /// <summary>Boundary edges: those with one triangle. Keys are (from, to) in the triangle's own order.</summary>
    public static HashSet<(int, int)> BoundaryEdges(List<int> triangles)
    {
        var directed = new HashSet<(int, int)>();
        for (int t = 0; t < triangles.Count; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                directed.Add((triangles[t + k], triangles[t + (k + 1) % 3]));
            }
        }

        return directed.Where(e => !directed.Contains((e.Item2, e.Item1))).ToHashSet();
    }

    public static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static Dictionary<(int, int), int> Directed(List<int> triangles)
    {
        var edges = new Dictionary<(int, int), int>(triangles.Count);
        for (int t = 0; t < triangles.Count; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                edges[(triangles[t + k], triangles[t + (k + 1) % 3])] = t;
            }
        }

        return edges;
    }

    /// <summary>The vertex of triangle t that is not on its edge from a to b.</summary>
    private static int Opposite(List<int> triangles, int t, int a, int b)
    {
        for (int k = 0; k < 3; k++)
        {
            int v = triangles[t + k];
            if (v != a && v != b)
            {
                return v;
            }
        }

        throw new InvalidOperationException("A triangle repeats a vertex.");
    }

    private static bool SplitRound(List<Vector2> points, List<int> triangles, float maxEdge, HashSet<int> rim)
    {
        var edges = Directed(triangles);
        float limit = maxEdge * maxEdge;
        bool Chord((int A, int B) e) => rim.Contains(e.A) && rim.Contains(e.B) && edges.ContainsKey((e.B, e.A));
        var candidates = edges.Keys
            .Where(e => (e.Item1 < e.Item2 || !edges.ContainsKey((e.Item2, e.Item1))) && (Vector2.DistanceSquared(points[e.Item1], points[e.Item2]) > limit || Chord(e)))
            .OrderByDescending(e => Vector2.DistanceSquared(points[e.Item1], points[e.Item2]))
            .ThenBy(e => e.Item1).ThenBy(e => e.Item2)
            .ToList();
        var touched = new HashSet<int>();
        bool any = false;
        foreach (var (a, b) in candidates)
        {
            int t0 = edges[(a, b)];
            bool twin = edges.TryGetValue((b, a), out int t1);
            if (touched.Contains(t0) || (twin && touched.Contains(t1)))
            {
                continue;
            }

            int m = points.Count;
            points.Add((points[a] + points[b]) / 2f);
            SplitTriangle(triangles, t0, a, b, m);
            touched.Add(t0);
            if (twin)
            {
                SplitTriangle(triangles, t1, b, a, m);
                touched.Add(t1);
            }

            any = true;
        }

        return any;
    }

    /// <summary>Triangle t with edge a→b becomes (a, m, c) in place and (m, b, c) appended.</summary>
    private static void SplitTriangle(List<int> triangles, int t, int a, int b, int m)
    {
        int c = Opposite(triangles, t, a, b);
        triangles[t] = a;
        triangles[t + 1] = m;
        triangles[t + 2] = c;
        triangles.AddRange(new[] { m, b, c });
    }

    private static bool FlipRound(List<Vector2> points, List<int> triangles, HashSet<int> rim)
    {
        var edges = Directed(triangles);
        var touched = new HashSet<int>();
        bool any = false;
        foreach (var ((x, y), t0) in edges.OrderBy(e => e.Key.Item1).ThenBy(e => e.Key.Item2).ToList())
        {
            if (x > y || !edges.TryGetValue((y, x), out int t1) || touched.Contains(t0) || touched.Contains(t1))
            {
                continue;
            }

            int c = Opposite(triangles, t0, x, y), d = Opposite(triangles, t1, y, x);
            if (c == d || (rim.Contains(c) && rim.Contains(d)) || edges.ContainsKey((c, d)) || edges.ContainsKey((d, c)) || !ViolatesDelaunay(points[x], points[y], points[c], points[d]))
            {
                continue;
            }

            // The quad x, d, y, c turns positively; its other diagonal gives (c, x, d) and (d, y, c), both positive only when it is convex.
            if (Cross(points[c], points[x], points[d]) <= 1e-6f || Cross(points[d], points[y], points[c]) <= 1e-6f)
            {
                continue;
            }

            triangles[t0] = c;
            triangles[t0 + 1] = x;
            triangles[t0 + 2] = d;
            triangles[t1] = d;
            triangles[t1 + 1] = y;
            triangles[t1 + 2] = c;
            touched.Add(t0);
            touched.Add(t1);
            any = true;
        }

        return any;
    }

    /// <summary>The angles facing edge x-y from c and from d add up to more than a half turn.</summary>
    private static bool ViolatesDelaunay(Vector2 x, Vector2 y, Vector2 c, Vector2 d) => Angle(c, x, y) + Angle(d, x, y) > MathF.PI + 1e-4f;

    private static float Angle(Vector2 at, Vector2 a, Vector2 b)
    {
        var u = a - at;
        var v = b - at;
        float den = u.Length() * v.Length();
        return den < 1e-12f ? 0 : MathF.Acos(Math.Clamp(Vector2.Dot(u, v) / den, -1f, 1f));
    }
}
