using SkiaSharp;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// Makes a picture's opaque parts one piece before it is traced: crumbs are erased, and every other loose piece (a
/// puff of smoke over a chimney, a head drawn apart from its neck) is joined to its nearest neighbour by a short
/// stalk, so the model holds together and the piece hangs from something the child can see.
/// </summary>
public static class MaskBridges
{
    private const int MAX_EDGE_SAMPLES = 400;

    /// <summary>
    /// Fills the narrow gaps of a shape (a closing: grown, then shrunk by <paramref name="radius"/> pixels), so parts
    /// that only just touch, like a head drawn on the tip of a neck, are joined broadly.
    /// </summary>
    public static void Close(SKBitmap mask, float radius, SKColor fillColour)
    {
        int w = mask.Width, h = mask.Height;
        var bytes = mask.GetPixelSpan().ToArray();
        int bpp = mask.BytesPerPixel;
        var solid = new bool[w * h];
        for (int i = 0; i < solid.Length; i++)
        {
            solid[i] = bytes[i * bpp + 3] > 127;
        }

        // Grown: every pixel within the radius of the shape; then shrunk: those of them within the radius of what is
        // still outside are given up again.
        var grown = Distances(solid, w, h);
        var outside = new bool[w * h];
        for (int i = 0; i < solid.Length; i++)
        {
            outside[i] = grown[i] > radius;
        }

        var shrunk = Distances(outside, w, h);
        bool changed = false;
        for (int i = 0; i < solid.Length; i++)
        {
            if (!solid[i] && shrunk[i] > radius)
            {
                bytes[i * bpp] = fillColour.Red;
                bytes[i * bpp + 1] = fillColour.Green;
                bytes[i * bpp + 2] = fillColour.Blue;
                bytes[i * bpp + 3] = 255;
                changed = true;
            }
        }

        if (changed)
        {
            System.Runtime.InteropServices.Marshal.Copy(bytes, 0, mask.GetPixels(), bytes.Length);
        }
    }

    /// <summary>Each pixel's distance (chamfer, in pixels) to the nearest pixel that is set; zero on set pixels.</summary>
    private static float[] Distances(bool[] set, int w, int h)
    {
        const float straight = 1f, diagonal = 1.4142f, far = 1e9f;
        var d = new float[w * h];
        for (int i = 0; i < d.Length; i++)
        {
            d[i] = set[i] ? 0 : far;
        }

        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                float v = d[i];
                if (x > 0)
                {
                    v = Math.Min(v, d[i - 1] + straight);
                }

                if (y > 0)
                {
                    v = Math.Min(v, d[i - w] + straight);
                    if (x > 0)
                    {
                        v = Math.Min(v, d[i - w - 1] + diagonal);
                    }

                    if (x < w - 1)
                    {
                        v = Math.Min(v, d[i - w + 1] + diagonal);
                    }
                }

                d[i] = v;
            }
        }

        for (int y = h - 1; y >= 0; y--)
        {
            for (int x = w - 1; x >= 0; x--)
            {
                int i = y * w + x;
                float v = d[i];
                if (x < w - 1)
                {
                    v = Math.Min(v, d[i + 1] + straight);
                }

                if (y < h - 1)
                {
                    v = Math.Min(v, d[i + w] + straight);
                    if (x < w - 1)
                    {
                        v = Math.Min(v, d[i + w + 1] + diagonal);
                    }

                    if (x > 0)
                    {
                        v = Math.Min(v, d[i + w - 1] + diagonal);
                    }
                }

                d[i] = v;
            }
        }

        return d;
    }

    /// <param name="sampleStep">
    /// Pixels between the samples the outline will be traced from: pieces are told apart on that grid, so a link
    /// thinner than the tracer can see counts as no link and gets a stalk.
    /// </param>
    /// <returns>How many stalks were drawn.</returns>
    public static int Join(SKBitmap mask, float stalkWidth, int minimumPiece, SKColor stalkColour, int sampleStep = 1)
    {
        int s = Math.Max(1, sampleStep);
        int w = (mask.Width + s - 1) / s, h = (mask.Height + s - 1) / s;
        var solid = new bool[w * h];
        var span = mask.GetPixelSpan();
        int bpp = mask.BytesPerPixel;
        for (int j = 0; j < h; j++)
        {
            for (int i = 0; i < w; i++)
            {
                solid[j * w + i] = span[(j * s * mask.Width + i * s) * bpp + 3] > 127;
            }
        }

        int minimumSamples = Math.Max(1, minimumPiece / (s * s));
        var pieces = Pieces(solid, w, h);
        var small = pieces.Where(p => p.Count < minimumSamples).SelectMany(p => p).ToList();
        if (small.Count > 0)
        {
            var bytes = span.ToArray();
            foreach (int at in small)
            {
                int x0 = at % w * s - s / 2, y0 = at / w * s - s / 2;
                for (int y = Math.Max(0, y0); y < Math.Min(mask.Height, y0 + s + 1); y++)
                {
                    bytes.AsSpan((y * mask.Width + Math.Max(0, x0)) * bpp, (Math.Min(mask.Width, x0 + s + 1) - Math.Max(0, x0)) * bpp).Clear();
                }
            }

            System.Runtime.InteropServices.Marshal.Copy(bytes, 0, mask.GetPixels(), bytes.Length);
        }

        using var canvas = new SKCanvas(mask);
        var kept = pieces.Where(p => p.Count >= minimumSamples).OrderByDescending(p => p.Count).ToList();
        if (kept.Count < 2)
        {
            return 0;
        }

        var edges = kept.Select(p => Edge(p, solid, w, h)).ToList();
        using var stalk = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stalkWidth, StrokeCap = SKStrokeCap.Round, Color = stalkColour };

        // Prim's way: the loose piece nearest to anything already joined goes next, by its closest pair of edge
        // pixels; each piece remembers its nearest joined pair, so only the newest joined piece is measured again.
        var nearest = new (long D, int From, int To)[kept.Count];
        var open = new HashSet<int>(Enumerable.Range(1, kept.Count - 1));
        Array.Fill(nearest, (long.MaxValue, 0, 0));
        int joined = 0, drawn = 0;
        while (open.Count > 0)
        {
            foreach (int piece in open)
            {
                var pair = Closest(edges[joined], edges[piece], w);
                if (pair.D < nearest[piece].D)
                {
                    nearest[piece] = pair;
                }
            }

            int next = open.OrderBy(p => nearest[p].D).ThenBy(p => p).First();
            var (_, from, to) = nearest[next];
            // A big piece (a head beside its neck) gets a joint as broad as a neck; a small one (a puff of smoke) a thin stalk.
            stalk.StrokeWidth = Math.Max(Math.Max(stalkWidth, 2.5f * s), 0.35f * s * MathF.Sqrt(kept[next].Count));
            canvas.DrawLine(from % w * s + 0.5f, from / w * s + 0.5f, to % w * s + 0.5f, to / w * s + 0.5f, stalk);
            open.Remove(next);
            joined = next;
            drawn++;
        }

        return drawn;
    }

    private static (long D, int From, int To) Closest(List<int> a, List<int> b, int w)
    {
        (long D, int From, int To) best = (long.MaxValue, 0, 0);
        foreach (int from in a)
        {
            int fx = from % w, fy = from / w;
            foreach (int to in b)
            {
                long dx = to % w - fx, dy = to / w - fy, d = dx * dx + dy * dy;
                if (d < best.D)
                {
                    best = (d, from, to);
                }
            }
        }

        return best;
    }

    private static List<List<int>> Pieces(bool[] solid, int w, int h)
    {
        var seen = new bool[w * h];
        var pieces = new List<List<int>>();
        var stack = new Stack<int>();
        for (int start = 0; start < w * h; start++)
        {
            if (!solid[start] || seen[start])
            {
                continue;
            }

            var piece = new List<int>();
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int at = stack.Pop();
                piece.Add(at);
                int x = at % w, y = at / w;
                for (int k = 0; k < 4; k++)
                {
                    int nx = x + (k == 0 ? 1 : k == 1 ? -1 : 0), ny = y + (k == 2 ? 1 : k == 3 ? -1 : 0);
                    if (nx >= 0 && ny >= 0 && nx < w && ny < h && solid[ny * w + nx] && !seen[ny * w + nx])
                    {
                        seen[ny * w + nx] = true;
                        stack.Push(ny * w + nx);
                    }
                }
            }

            pieces.Add(piece);
        }

        return pieces;
    }

    /// <summary>A piece's pixels that touch the outside, thinned to a bounded number.</summary>
    private static List<int> Edge(List<int> piece, bool[] solid, int w, int h)
    {
        var edge = piece.Where(at =>
        {
            int x = at % w, y = at / w;
            return x == 0 || y == 0 || x == w - 1 || y == h - 1 || !solid[at - 1] || !solid[at + 1] || !solid[at - w] || !solid[at + w];
        }).OrderBy(at => at).ToList();
        int stride = Math.Max(1, edge.Count / MAX_EDGE_SAMPLES);
        return edge.Where((_, i) => i % stride == 0).ToList();
    }
}
