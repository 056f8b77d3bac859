using System.Numerics;
using Kirnavel.ContentBuilder.Art;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// The parts a subject's painter marked (see <see cref="Ink.PartCanvas"/>) as regions of the figure's silhouette:
/// each separate patch of one kind is a part, joined where it meets the rest.
/// </summary>
public static class PaintedParts
{
    /// <summary>Patches smaller than this (card pixels) stay with the body: a sliver is no part.</summary>
    private const int MINIMUM_PIXELS = 250;

    private const int BAND_MIN = 8;
    private const int BAND_MAX = 30;

    /// <summary>
    /// The part drawn on top at each pixel of the silhouette, as its kind and its number (<see cref="KindOf"/>); the
    /// soft rims the part canvas leaves out take the part next to them.
    /// </summary>
    public static int[] Labels(SKBitmap parts, bool[] solid)
    {
        var span = parts.GetPixelSpan();
        var labels = new int[solid.Length];
        var known = new bool[solid.Length];
        var open = new Queue<int>();
        for (int i = 0; i < solid.Length; i++)
        {
            if (solid[i] && span[i * 4 + 3] > 0)
            {
                labels[i] = span[i * 4] | (span[i * 4 + 1] << 8);
                known[i] = true;
                open.Enqueue(i);
            }
        }

        int n = parts.Width;
        while (open.Count > 0)
        {
            int at = open.Dequeue();
            foreach (int next in Neighbours(at, n, solid.Length))
            {
                if (solid[next] && !known[next])
                {
                    (labels[next], known[next]) = (labels[at], true);
                    open.Enqueue(next);
                }
            }
        }

        return labels;
    }

    /// <summary>Every patch of a part other than the body, with its seam and band; <paramref name="taken"/> pixels (legs) belong to none.</summary>
    public static List<PartRegion> Find(int[] labels, bool[] solid, bool[] taken, int n)
    {
        var seen = new bool[solid.Length];
        var regions = new List<PartRegion>();
        for (int i = 0; i < solid.Length; i++)
        {
            if (!solid[i] || taken[i] || seen[i] || KindOf(labels[i]) == FigurePart.Body)
            {
                continue;
            }

            int label = labels[i];
            var patch = new List<int>();
            var open = new Stack<int>();
            open.Push(i);
            seen[i] = true;
            while (open.Count > 0)
            {
                int at = open.Pop();
                patch.Add(at);
                foreach (int next in Neighbours(at, n, solid.Length))
                {
                    if (solid[next] && !taken[next] && !seen[next] && labels[next] == label)
                    {
                        seen[next] = true;
                        open.Push(next);
                    }
                }
            }

            if (patch.Count >= MINIMUM_PIXELS && Region(KindOf(label), patch, labels, solid, taken, n) is { } region)
            {
                regions.Add(region);
            }
        }

        return Absorbed(regions, labels, solid, taken, n);
    }

    /// <summary>
    /// The regions with the islands of body they cut off (a row of spikes painted over a tail) taken into the part
    /// round them, so no piece of the body is held only by a part that moves.
    /// </summary>
    private static List<PartRegion> Absorbed(List<PartRegion> regions, int[] labels, bool[] solid, bool[] taken, int n)
    {
        var owner = new int[solid.Length];
        Array.Fill(owner, -1);
        for (int r = 0; r < regions.Count; r++)
        {
            foreach (int at in regions[r].Pixels)
            {
                owner[at] = r;
            }
        }

        var seen = new bool[solid.Length];
        var islands = new List<List<int>>();
        for (int i = 0; i < solid.Length; i++)
        {
            if (!solid[i] || taken[i] || owner[i] >= 0 || seen[i])
            {
                continue;
            }

            var island = new List<int>();
            var open = new Stack<int>();
            open.Push(i);
            seen[i] = true;
            while (open.Count > 0)
            {
                int at = open.Pop();
                island.Add(at);
                foreach (int next in Neighbours(at, n, solid.Length).Where(next => solid[next] && !taken[next] && owner[next] < 0 && !seen[next]))
                {
                    seen[next] = true;
                    open.Push(next);
                }
            }

            islands.Add(island);
        }

        var grown = regions.Select(r => r.Pixels.ToList()).ToList();
        foreach (var island in islands.OrderByDescending(i => i.Count).Skip(1))
        {
            var around = island.SelectMany(at => Neighbours(at, n, solid.Length)).Where(next => owner[next] >= 0).GroupBy(next => owner[next]).OrderByDescending(g => g.Count()).FirstOrDefault();
            if (around != null)
            {
                grown[around.Key].AddRange(island);
            }
        }

        return regions.Select((r, i) => grown[i].Count == r.Pixels.Count ? r : Region(r.Kind, grown[i], labels, solid, taken, n)).OfType<PartRegion>().ToList();
    }

    /// <summary>The regions by kind, the head first, with the largest head only (a figure has one).</summary>
    public static List<PartRegion> OneHead(IEnumerable<PartRegion> regions)
    {
        var all = regions.ToList();
        var head = all.Where(r => r.Kind == FigurePart.Head).OrderByDescending(r => r.Pixels.Count).FirstOrDefault();
        return all.Where(r => r.Kind != FigurePart.Head || r == head).OrderBy(r => r.Kind).ToList();
    }

    /// <summary>
    /// A part of these pixels, or none where it touches nothing it can hang from (it would float). A part hangs from
    /// the body where it meets it, and only where it meets nothing of the body from the head (an ear on a mane).
    /// </summary>
    public static PartRegion? Region(FigurePart kind, List<int> pixels, int[] labels, bool[] solid, bool[] taken, int n)
    {
        var inside = new HashSet<int>(pixels);
        var seam = new List<int>();
        var borders = new HashSet<int>();
        bool onHead = false;
        foreach (var parent in new[] { FigurePart.Body, FigurePart.Head })
        {
            foreach (int at in pixels)
            {
                foreach (int next in Neighbours(at, n, solid.Length))
                {
                    if (solid[next] && !inside.Contains(next) && !taken[next] && KindOf(labels[next]) == parent)
                    {
                        seam.Add(at);
                        borders.Add(next);
                    }
                }
            }

            onHead = parent == FigurePart.Head;
            if (seam.Count > 0 || kind == FigurePart.Head)
            {
                break;
            }
        }

        if (seam.Count == 0)
        {
            return null;
        }

        Vector2 Middle(IEnumerable<int> set) => set.Aggregate(Vector2.Zero, (sum, at) => sum + new Vector2(at % n + 0.5f, at / n + 0.5f)) / set.Count();
        var pivot = Middle(seam);

        // The band reaches into the rest as deep as half the seam is long, within limits.
        float span = Math.Max(seam.Max(at => at % n) - seam.Min(at => at % n), seam.Max(at => at / n) - seam.Min(at => at / n));
        int depth = Math.Clamp((int)(span / 2), BAND_MIN, BAND_MAX);
        var band = new List<int>();
        var distance = new Dictionary<int, int>();
        var open = new Queue<int>();
        foreach (int at in borders)
        {
            distance[at] = 1;
            open.Enqueue(at);
        }

        while (open.Count > 0)
        {
            int at = open.Dequeue();
            band.Add(at);
            if (distance[at] >= depth)
            {
                continue;
            }

            foreach (int next in Neighbours(at, n, solid.Length))
            {
                if (solid[next] && !taken[next] && !inside.Contains(next) && !distance.ContainsKey(next))
                {
                    distance[next] = distance[at] + 1;
                    open.Enqueue(next);
                }
            }
        }

        return new PartRegion(kind, pixels, pivot, band, Middle(pixels), onHead);
    }

    public static FigurePart KindOf(int label) => (FigurePart)(label & 0xFF);

    private static IEnumerable<int> Neighbours(int at, int n, int length)
    {
        int x = at % n;
        if (x > 0)
        {
            yield return at - 1;
        }

        if (x < n - 1)
        {
            yield return at + 1;
        }

        if (at >= n)
        {
            yield return at - n;
        }

        if (at + n < length)
        {
            yield return at + n;
        }
    }

    /// <summary>A copy of the mask keeping only the pixels the test keeps.</summary>
    public static SKBitmap Masked(SKBitmap mask, Func<int, bool> keep)
    {
        var copy = mask.Copy();
        var bytes = copy.GetPixelSpan().ToArray();
        for (int i = 0; i < copy.Width * copy.Height; i++)
        {
            if (bytes[i * 4 + 3] > 0 && !keep(i))
            {
                bytes[i * 4] = bytes[i * 4 + 1] = bytes[i * 4 + 2] = bytes[i * 4 + 3] = 0;
            }
        }

        System.Runtime.InteropServices.Marshal.Copy(bytes, 0, copy.GetPixels(), bytes.Length);
        return copy;
    }
}
