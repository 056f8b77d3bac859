using System.Numerics;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// Traces the outlines of a picture's opaque parts: marching squares on the alpha channel, with each crossing placed
/// where the anti-aliased edge passes half opacity, so curves come out smooth instead of stair-stepped; then the
/// loops are thinned (Douglas-Peucker) and sorted into outer outlines and their holes.
/// </summary>
public static class OutlineTracer
{
    private const float THRESHOLD = 0.5f;

    /// <param name="step">Pixels between alpha samples.</param>
    /// <param name="tolerance">Pixels a simplified outline may stray from the traced one.</param>
    /// <param name="minimumArea">Pieces and holes smaller than this (square pixels) are dropped as crumbs.</param>
    public static IReadOnlyList<OutlineShape> Trace(SKBitmap picture, float step, float tolerance, float minimumArea)
    {
        int w = (int)(picture.Width / step) + 3, h = (int)(picture.Height / step) + 3;
        var alpha = new float[w, h];
        var pixels = picture.GetPixelSpan();
        int bpp = picture.BytesPerPixel, alphaOffset = picture.ColorType == SKColorType.Bgra8888 || picture.ColorType == SKColorType.Rgba8888 ? 3 : -1;
        for (int j = 1; j < h - 1; j++)
        {
            for (int i = 1; i < w - 1; i++)
            {
                int x = (int)((i - 1) * step), y = (int)((j - 1) * step);
                if (x < picture.Width && y < picture.Height)
                {
                    alpha[i, j] = (alphaOffset >= 0 ? pixels[(y * picture.Width + x) * bpp + alphaOffset] : picture.GetPixel(x, y).Alpha) / 255f;
                }
            }
        }

        var loops = Loops(alpha, w, h)
            .Select(l => l.Select(p => (p - Vector2.One) * step + new Vector2(0.5f)).ToList())
            .Select(l => Simplify(l, tolerance))
            .Where(l => l.Count >= 3 && MathF.Abs(OutlineShape.SignedArea(l)) >= minimumArea)
            .ToList();
        return Nest(loops);
    }

    /// <summary>Closed loops of the half-opacity line, in sample units (not yet oriented).</summary>
    private static List<List<Vector2>> Loops(float[,] a, int w, int h)
    {
        // Samples are taken at pixel centres, hence the half pixel. Crossing points live on grid edges: id 2*(j*w+i) for the edge right of sample (i,j), +1 for the one below it.
        var points = new Dictionary<int, Vector2>();
        var links = new Dictionary<int, (int A, int B)>();
        int Horizontal(int i, int j) => 2 * (j * w + i);
        int Vertical(int i, int j) => 2 * (j * w + i) + 1;
        Vector2 Cross(int i0, int j0, int i1, int j1)
        {
            float v0 = a[i0, j0], v1 = a[i1, j1];
            float t = Math.Clamp((THRESHOLD - v0) / (v1 - v0), 0.001f, 0.999f);
            return new Vector2(i0 + (i1 - i0) * t, j0 + (j1 - j0) * t);
        }

        void Link(int e0, int e1)
        {
            links[e0] = links.TryGetValue(e0, out var l0) ? (l0.A, e1) : (e1, -1);
            links[e1] = links.TryGetValue(e1, out var l1) ? (l1.A, e0) : (e0, -1);
        }

        for (int j = 0; j < h - 1; j++)
        {
            for (int i = 0; i < w - 1; i++)
            {
                bool b0 = a[i, j] > THRESHOLD, b1 = a[i + 1, j] > THRESHOLD, b2 = a[i + 1, j + 1] > THRESHOLD, b3 = a[i, j + 1] > THRESHOLD;
                int top = Horizontal(i, j), right = Vertical(i + 1, j), bottom = Horizontal(i, j + 1), left = Vertical(i, j);
                var crossed = new List<int>(4);
                if (b0 != b1) { crossed.Add(top); points[top] = Cross(i, j, i + 1, j); }
                if (b1 != b2) { crossed.Add(right); points[right] = Cross(i + 1, j, i + 1, j + 1); }
                if (b3 != b2) { crossed.Add(bottom); points[bottom] = Cross(i, j + 1, i + 1, j + 1); }
                if (b0 != b3) { crossed.Add(left); points[left] = Cross(i, j, i, j + 1); }
                if (crossed.Count == 2)
                {
                    Link(crossed[0], crossed[1]);
                }
                else if (crossed.Count == 4)
                {
                    // A saddle: the cell's centre decides which diagonal is joined.
                    bool centre = (a[i, j] + a[i + 1, j] + a[i + 1, j + 1] + a[i, j + 1]) / 4f > THRESHOLD;
                    if (centre == b0)
                    {
                        Link(top, right);
                        Link(bottom, left);
                    }
                    else
                    {
                        Link(top, left);
                        Link(right, bottom);
                    }
                }
            }
        }

        var loops = new List<List<Vector2>>();
        var done = new HashSet<int>();
        foreach (int start in links.Keys.OrderBy(k => k))
        {
            if (done.Contains(start))
            {
                continue;
            }

            var loop = new List<Vector2>();
            int previous = -1, current = start;
            while (current >= 0 && done.Add(current))
            {
                loop.Add(points[current]);
                var (la, lb) = links[current];
                int next = la != previous ? la : lb;
                previous = current;
                current = next;
            }

            loops.Add(loop);
        }

        return loops;
    }

    /// <summary>Douglas-Peucker on a closed loop, split at its first point and the point farthest from it.</summary>
    public static List<Vector2> Simplify(IReadOnlyList<Vector2> loop, float tolerance)
    {
        if (loop.Count < 8)
        {
            return loop.ToList();
        }

        int far = 0;
        for (int i = 1; i < loop.Count; i++)
        {
            if (Vector2.DistanceSquared(loop[i], loop[0]) > Vector2.DistanceSquared(loop[far], loop[0]))
            {
                far = i;
            }
        }

        var keep = new bool[loop.Count];
        keep[0] = keep[far] = true;
        Mark(loop, 0, far, tolerance, keep);
        Mark(loop, far, loop.Count, tolerance, keep);
        var result = new List<Vector2>();
        for (int i = 0; i < loop.Count; i++)
        {
            if (keep[i])
            {
                result.Add(loop[i]);
            }
        }

        return result;
    }

    private static void Mark(IReadOnlyList<Vector2> loop, int from, int to, float tolerance, bool[] keep)
    {
        var stack = new Stack<(int, int)>();
        stack.Push((from, to));
        while (stack.Count > 0)
        {
            var (s, e) = stack.Pop();
            var a = loop[s];
            var b = loop[e % loop.Count];
            float best = tolerance;
            int index = -1;
            for (int i = s + 1; i < e; i++)
            {
                float d = DistanceToSegment(loop[i], a, b);
                if (d > best)
                {
                    best = d;
                    index = i;
                }
            }

            if (index >= 0)
            {
                keep[index] = true;
                stack.Push((s, index));
                stack.Push((index, e));
            }
        }
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float length = ab.LengthSquared();
        float t = length < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / length, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Sorts loops into shapes: a loop inside an even number of others is an outer outline, one inside an odd number
    /// is a hole of the smallest outer outline around it. Outer loops turn clockwise on screen, holes the other way.
    /// </summary>
    private static IReadOnlyList<OutlineShape> Nest(List<List<Vector2>> loops)
    {
        var areas = loops.Select(l => MathF.Abs(OutlineShape.SignedArea(l))).ToList();
        var depth = new int[loops.Count];
        var parent = new int[loops.Count];
        for (int i = 0; i < loops.Count; i++)
        {
            parent[i] = -1;
            for (int j = 0; j < loops.Count; j++)
            {
                if (i != j && areas[j] > areas[i] && OutlineShape.Contains(loops[j], loops[i][0]))
                {
                    depth[i]++;
                    if (parent[i] < 0 || areas[j] < areas[parent[i]])
                    {
                        parent[i] = j;
                    }
                }
            }
        }

        var shapes = new List<OutlineShape>();
        for (int i = 0; i < loops.Count; i++)
        {
            if (depth[i] % 2 != 0)
            {
                continue;
            }

            var holes = Enumerable.Range(0, loops.Count).Where(j => depth[j] % 2 == 1 && parent[j] == i)
                .Select(j => (IReadOnlyList<Vector2>)Oriented(loops[j], clockwise: false)).ToList();
            shapes.Add(new OutlineShape(Oriented(loops[i], clockwise: true), holes));
        }

        return shapes.OrderByDescending(s => s.Area).ToList();
    }

    private static List<Vector2> Oriented(List<Vector2> loop, bool clockwise)
    {
        bool isClockwise = OutlineShape.SignedArea(loop) > 0;
        if (isClockwise != clockwise)
        {
            loop.Reverse();
        }

        return loop;
    }
}
