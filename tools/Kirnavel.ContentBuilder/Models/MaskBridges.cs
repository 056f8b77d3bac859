using SkiaSharp;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// Makes a picture's opaque parts one piece before it is traced: crumbs are erased, and every other loose piece (a
/// puff of smoke over a chimney, a head drawn apart from its neck) is joined to its nearest neighbour by a short
/// stalk, so the model holds together and the piece hangs from something the child can see.
/// </summary>
public static class MaskBridges
{
    private const int MAX_EDGE_SAMPLES = 700;

    /// <returns>How many stalks were drawn.</returns>
    public static int Join(SKBitmap mask, float stalkWidth, int minimumPiece, SKColor stalkColour)
    {
        int w = mask.Width, h = mask.Height;
        var solid = new bool[w * h];
        var span = mask.GetPixelSpan();
        int bpp = mask.BytesPerPixel;
        for (int i = 0; i < w * h; i++)
        {
            solid[i] = span[i * bpp + 3] > 127;
        }

        var pieces = Pieces(solid, w, h);
        using var canvas = new SKCanvas(mask);
        using var eraser = new SKPaint { BlendMode = SKBlendMode.Clear };
        foreach (var small in pieces.Where(p => p.Count < minimumPiece))
        {
            foreach (int at in small)
            {
                canvas.DrawRect(at % w, at / w, 1, 1, eraser);
            }
        }

        var kept = pieces.Where(p => p.Count >= minimumPiece).OrderByDescending(p => p.Count).ToList();
        if (kept.Count < 2)
        {
            return 0;
        }

        var edges = kept.Select(p => Edge(p, solid, w, h)).ToList();
        var joined = new List<int> { 0 };
        var open = Enumerable.Range(1, kept.Count - 1).ToList();
        using var stalk = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stalkWidth, StrokeCap = SKStrokeCap.Round, Color = stalkColour };
        int drawn = 0;
        while (open.Count > 0)
        {
            // Prim's way: the loose piece nearest to anything already joined goes next, by its closest pair of edge pixels.
            (long D, int Piece, int From, int To) best = (long.MaxValue, -1, 0, 0);
            foreach (int piece in open)
            {
                foreach (int to in edges[piece])
                {
                    int tx = to % w, ty = to / w;
                    foreach (int j in joined)
                    {
                        foreach (int from in edges[j])
                        {
                            long dx = from % w - tx, dy = from / w - ty, d = dx * dx + dy * dy;
                            if (d < best.D)
                            {
                                best = (d, piece, from, to);
                            }
                        }
                    }
                }
            }

            canvas.DrawLine(best.From % w + 0.5f, best.From / w + 0.5f, best.To % w + 0.5f, best.To / w + 0.5f, stalk);
            joined.Add(best.Piece);
            open.Remove(best.Piece);
            drawn++;
        }

        return drawn;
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
