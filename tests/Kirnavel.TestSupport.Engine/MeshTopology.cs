using System.Numerics;
using Kirnavel.Engine.Graphics;

namespace Kirnavel.TestSupport;

/// <summary>
/// What is wrong with a mesh as the surface of a solid: an edge not shared by exactly two triangles running it in
/// opposite directions (a crack, a hole, a fin or a flipped triangle), a vertex whose triangles do not form one fan
/// (two solids touching at a point), a triangle of no area, a normal that is not of unit length, triangles turned
/// inside out as a whole (a negative volume).
/// Vertices count as the same corner only by index: a solid made of welded corners must share them.
/// </summary>
public static class MeshTopology
{
    public static List<string> Problems(Mesh mesh)
    {
        var problems = new List<string>();
        var directed = new Dictionary<(int, int), int>();
        var v = mesh.Vertices;
        double volume = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (face.LengthSquared() < 1e-26f)
            {
                problems.Add($"triangle {t / 3} has no area");
            }

            volume += Vector3.Dot(v[a], Vector3.Cross(v[b], v[c])) / 6.0;

            foreach (var edge in new[] { (a, b), (b, c), (c, a) })
            {
                directed[edge] = directed.GetValueOrDefault(edge) + 1;
            }
        }

        foreach (var ((a, b), count) in directed)
        {
            if (count != 1 || !directed.ContainsKey((b, a)))
            {
                problems.Add($"edge {a}-{b} is run {count} times one way and {directed.GetValueOrDefault((b, a))} the other");
            }
        }

        if (volume <= 0)
        {
            problems.Add($"the triangles face inward (volume {volume})");
        }

        problems.AddRange(Fans(mesh));
        for (int i = 0; i < mesh.Normals.Length; i++)
        {
            if (MathF.Abs(mesh.Normals[i].Length() - 1) > 1e-3f)
            {
                problems.Add($"normal {i} is {mesh.Normals[i].Length()} long");
            }
        }

        return problems.Take(20).ToList();
    }

    /// <summary>
    /// The same for a mesh made of separate faces (boxes, spheres with a seam): corners at the same place count as
    /// one, triangles that shrink to a line at a pole are left out, and every edge must then be shared by exactly two.
    /// </summary>
    public static List<string> WeldedProblems(Mesh mesh)
    {
        var ids = new Dictionary<(long, long, long), int>();
        int Id(Vector3 p)
        {
            var key = ((long)MathF.Round(p.X * 1e6f), (long)MathF.Round(p.Y * 1e6f), (long)MathF.Round(p.Z * 1e6f));
            return ids.TryGetValue(key, out int id) ? id : ids[key] = ids.Count;
        }

        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = Id(mesh.Vertices[mesh.Indices[t]]), b = Id(mesh.Vertices[mesh.Indices[t + 1]]), c = Id(mesh.Vertices[mesh.Indices[t + 2]]);
            if (a == b || b == c || c == a)
            {
                continue;
            }

            foreach (var (x, y) in new[] { (a, b), (b, c), (c, a) })
            {
                var key = (Math.Min(x, y), Math.Max(x, y));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }

        return edges.Where(e => e.Value != 2).Select(e => $"edge {e.Key} is shared by {e.Value} triangles").Take(20).ToList();
    }

    /// <summary>Vertices − edges + triangles: 2 for a closed solid with no tunnel, 0 with one, −2 with two.</summary>
    public static int EulerCharacteristic(Mesh mesh)
    {
        var edges = new HashSet<(int, int)>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = mesh.Indices[t + k], b = mesh.Indices[t + (k + 1) % 3];
                edges.Add((Math.Min(a, b), Math.Max(a, b)));
            }
        }

        int used = mesh.Indices.Distinct().Count();
        return used - edges.Count + mesh.Indices.Length / 3;
    }

    /// <summary>Each vertex's triangles, joined where they share an edge through it, must make one ring.</summary>
    private static IEnumerable<string> Fans(Mesh mesh)
    {
        var next = new Dictionary<int, Dictionary<int, int>>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int at = mesh.Indices[t + k], b = mesh.Indices[t + (k + 1) % 3], c = mesh.Indices[t + (k + 2) % 3];
                if (!next.TryGetValue(at, out var ring))
                {
                    next[at] = ring = new Dictionary<int, int>();
                }

                ring[b] = c;
            }
        }

        foreach (var (vertex, ring) in next)
        {
            int start = ring.Keys.First(), current = start, steps = 0;
            while (ring.TryGetValue(current, out int following) && steps <= ring.Count)
            {
                current = following;
                steps++;
                if (current == start)
                {
                    break;
                }
            }

            if (current != start || steps != ring.Count)
            {
                yield return $"vertex {vertex}'s triangles do not make one fan";
            }
        }
    }
}
