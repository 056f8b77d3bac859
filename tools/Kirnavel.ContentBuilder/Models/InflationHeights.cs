using System.Numerics;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// How high a region swells at each point: the square root of the solution of a Poisson equation that is zero on
/// the outline. That is exactly a round section for a long strip of any width and an ellipsoid's for a disc, so
/// every part of a shape swells by its own local width: thin legs stay slim, a wide body grows round. Solved by
/// over-relaxation on a grid of the shape's bounds and read back by bilinear interpolation.
/// </summary>
internal sealed class InflationHeights
{
    private const int MAX_CELLS = 160;
    private const int ITERATIONS = 500;

    private readonly float[,] u;
    private readonly Vector2 origin;
    private readonly float cell;

    public InflationHeights(IReadOnlyList<IReadOnlyList<Vector2>> loops)
    {
        var min = loops.SelectMany(l => l).Aggregate(Vector2.Min);
        var max = loops.SelectMany(l => l).Aggregate(Vector2.Max);
        cell = Math.Max(1f, Math.Max(max.X - min.X, max.Y - min.Y) / MAX_CELLS);
        origin = min - new Vector2(cell);
        int w = (int)MathF.Ceiling((max.X - min.X) / cell) + 3, h = (int)MathF.Ceiling((max.Y - min.Y) / cell) + 3;
        var inside = Inside(loops, w, h);
        u = Solve(inside, w, h);
    }

    /// <summary>The half-thickness at a point, in the same units as the outline.</summary>
    public float At(Vector2 p, float roundness)
    {
        var g = (p - origin) / cell;
        int w = u.GetLength(0), h = u.GetLength(1);
        int i = Math.Clamp((int)MathF.Floor(g.X), 0, w - 2), j = Math.Clamp((int)MathF.Floor(g.Y), 0, h - 2);
        float fx = Math.Clamp(g.X - i, 0, 1), fy = Math.Clamp(g.Y - j, 0, 1);
        float value = (u[i, j] * (1 - fx) + u[i + 1, j] * fx) * (1 - fy) + (u[i, j + 1] * (1 - fx) + u[i + 1, j + 1] * fx) * fy;
        return roundness * MathF.Sqrt(Math.Max(0, value));
    }

    /// <summary>Cell centres inside the shape, by even-odd crossings of every loop along each row.</summary>
    private bool[,] Inside(IReadOnlyList<IReadOnlyList<Vector2>> loops, int w, int h)
    {
        var inside = new bool[w, h];
        var crossings = new List<float>();
        for (int j = 0; j < h; j++)
        {
            float y = origin.Y + (j + 0.5f) * cell;
            crossings.Clear();
            foreach (var loop in loops)
            {
                for (int k = 0, l = loop.Count - 1; k < loop.Count; l = k++)
                {
                    var a = loop[k];
                    var b = loop[l];
                    if ((a.Y > y) != (b.Y > y))
                    {
                        crossings.Add(a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                    }
                }
            }

            crossings.Sort();
            for (int c = 0; c + 1 < crossings.Count; c += 2)
            {
                int i0 = Math.Max(0, (int)MathF.Ceiling((crossings[c] - origin.X) / cell - 0.5f));
                int i1 = Math.Min(w - 1, (int)MathF.Floor((crossings[c + 1] - origin.X) / cell - 0.5f));
                for (int i = i0; i <= i1; i++)
                {
                    inside[i, j] = true;
                }
            }
        }

        return inside;
    }

    /// <summary>−∇²u = 2 inside, u = 0 outside, in squared outline units, by successive over-relaxation.</summary>
    private float[,] Solve(bool[,] inside, int w, int h)
    {
        var grid = new float[w, h];
        float source = 2f * cell * cell;
        float omega = 2f / (1f + MathF.Sin(MathF.PI / Math.Max(w, h)));
        for (int iteration = 0; iteration < ITERATIONS; iteration++)
        {
            for (int j = 1; j < h - 1; j++)
            {
                for (int i = 1; i < w - 1; i++)
                {
                    if (inside[i, j])
                    {
                        float next = (grid[i - 1, j] + grid[i + 1, j] + grid[i, j - 1] + grid[i, j + 1] + source) / 4f;
                        grid[i, j] += omega * (next - grid[i, j]);
                    }
                }
            }
        }

        return grid;
    }
}
