using System.Collections.Concurrent;
using System.Numerics;
using Kirnavel.ContentBuilder.Art;
using Kirnavel.ContentBuilder.Products;
using Kirnavel.Engine.Graphics;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// A card's subject as a rounded toy wearing its own art, at the printed size: the child sees the very animal,
/// robot or planet of the card stand up from it, inflated so it has a body from every side. Where the art stands on
/// separate legs, each leg is cut off at the hip as an inflated part of its own, the legs of one step in front of
/// the body and the others behind it, so the walk can swing them; the head, tail, wings, arms, ears and fins its
/// painter marked are inflated parts of their own too, joined where they meet the rest (a head without a marked one
/// is cut off at a neck, where the silhouette has one); side views remember which way they face, so the walk can
/// turn the head to lead.
/// </summary>
public static class ArtFigure
{
    private const float TRACE_STEP = 3f;
    private const int MAX_LEGS = 6;

    /// <summary>The card art's outline ink, in card pixels.</summary>
    public const float INK = 9f;

    /// <summary>Side-on a figure is at least this share of its width thick (its frontal width, seen turned a quarter).</summary>
    public const float MINIMUM_DEPTH_SHARE = 0.42f;

    /// <summary>A neck is a row at most this share of the widest rows above and below it.</summary>
    private const float NECK_SHARE = 0.62f;

    /// <summary>How far out of the body's middle the legs stand, as a share of the body's half-thickness at the hip.</summary>
    private const float LEG_LAYER = 0.5f;

    private static readonly InflationSettings Body = new(Roundness: 1f, EdgePixels: 20f, TraceStep: TRACE_STEP, RimInkPixels: INK);
    private static readonly InflationSettings Limb = new(Roundness: 1f, EdgePixels: 10f, TraceStep: TRACE_STEP, MinimumAreaPixels: 60f, RimInkPixels: INK);


    /// <summary>One leg: its mesh around its hip, the hip's place on the body and its step (0 or 1: legs in turn).</summary>
    public sealed record Leg(string Name, Mesh Mesh, Vector3 Hip, int Step);

    /// <summary>The body's mesh (the figure less its parts), its legs, its other parts, its art, its bounds, and where it looks: −1 left, +1 right, 0 out of the card.</summary>
    public sealed record Cutout(Mesh Body, IReadOnlyList<Leg> Legs, IReadOnlyList<JointedPart> Joints, byte[] ArtPng, Vector3 BoundsMin, Vector3 BoundsMax, int Facing)
    {
        public float Height => BoundsMax.Y - BoundsMin.Y;

        public JointedPart? Head => Joints.FirstOrDefault(j => j.Kind == FigurePart.Head);
    }

    private static readonly ConcurrentDictionary<string, Lazy<Cutout>> Made = new();

    /// <summary>The cut-out of a card's subject; the art is the same in every language, so it is made once.</summary>
    public static Cutout Make(SampleProduct sample, SampleCard card, float cardWidthMetres, bool legs) =>
        Made.GetOrAdd($"{sample.ProductName}/{card.TargetName}/{legs}/{cardWidthMetres}", _ => new Lazy<Cutout>(() => Build(sample, card, cardWidthMetres, legs))).Value;

    private static Cutout Build(SampleProduct sample, SampleCard card, float cardWidthMetres, bool splitLegs)
    {
        using var art = new SKBitmap(new SKImageInfo(CardPainter.CARD_SIZE, CardPainter.CARD_SIZE, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var partsArt = new SKBitmap(new SKImageInfo(CardPainter.CARD_SIZE, CardPainter.CARD_SIZE, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(art))
        using (var partsCanvas = new SKCanvas(partsArt))
        {
            canvas.Clear(SKColors.Transparent);
            partsCanvas.Clear(SKColors.Transparent);
            CardPainter.Paint(sample, card, "en", canvas, partsCanvas).Dispose();
        }

        using var mask = art.Copy();
        // No closing here: the gaps between legs must stay open; loose bits still get their stalks.
        MaskBridges.Join(mask, CardPainter.CARD_SIZE * 0.02f, minimumPiece: 150, new SKColor(0x2A, 0x24, 0x30), (int)TRACE_STEP);
        var solid = Solid(mask);
        var (left, top, right, bottom) = Bounds(solid);
        float metresPerPixel = cardWidthMetres / CardPainter.CARD_SIZE;
        var placement = new PixelPlacement(new Vector2((left + right + 1) / 2f, bottom + 1), metresPerPixel);

        // The art's own pixels, cropped to the subject with a small margin, are the figure's texture.
        int margin = 8;
        var crop = SKRectI.Create(Math.Max(0, left - margin), Math.Max(0, top - margin), 0, 0);
        crop.Right = Math.Min(CardPainter.CARD_SIZE, right + margin);
        crop.Bottom = Math.Min(CardPainter.CARD_SIZE, bottom + margin);
        using var cropped = new SKBitmap(crop.Width, crop.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(cropped))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawBitmap(mask, new SKRect(crop.Left, crop.Top, crop.Right, crop.Bottom), new SKRect(0, 0, crop.Width, crop.Height));
            canvas.DrawBitmap(art, new SKRect(crop.Left, crop.Top, crop.Right, crop.Bottom), new SKRect(0, 0, crop.Width, crop.Height));
        }

        Vector2 Uv(Vector2 px) => new((px.X - crop.Left) / crop.Width, (px.Y - crop.Top) / crop.Height);
        float width = (right - left + 1) * metresPerPixel;

        // Legs are found in the body's own pixels: a tail or a flame reaching the ground is no leg.
        var labels = PaintedParts.Labels(partsArt, solid);
        var legParts = splitLegs ? FindLegs(solid.Select((on, at) => on && PaintedParts.KindOf(labels[at]) == FigurePart.Body).ToArray(), top, bottom) : new List<List<int>>();
        var onLeg = new bool[solid.Length];
        legParts.ForEach(l => l.ForEach(at => onLeg[at] = true));
        var regions = Regions(labels, solid, onLeg, top, bottom);
        var onPart = new bool[solid.Length];
        regions.ForEach(r => r.Pixels.ToList().ForEach(at => onPart[at] = true));

        using var bodyMask = PaintedParts.Masked(mask, at => !onLeg[at] && !onPart[at]);
        var body = OutlineInflator.InflateAtLeast(card.TargetName + "_body", OutlineTracer.Trace(bodyMask, TRACE_STEP, 0.8f, Body.MinimumAreaPixels), placement, Body,
            width * MINIMUM_DEPTH_SHARE, Uv);

        var legs = new List<Leg>();
        var ordered = legParts.OrderBy(l => l.Average(at => at % CardPainter.CARD_SIZE)).ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            var piece = new HashSet<int>(ordered[i]);
            int pieceTop = piece.Min(p => p / CardPainter.CARD_SIZE);
            int hipY = pieceTop;
            var topRow = piece.Where(at => at / CardPainter.CARD_SIZE == pieceTop).Select(at => at % CardPainter.CARD_SIZE).ToList();
            int x0 = topRow.Min(), x1 = topRow.Max();
            // Each leg reaches up into the body, so its top stays hidden in the body as it swings.
            int overlap = Math.Max(6, (x1 - x0) / 2);
            using var legMask = PaintedParts.Masked(mask, at =>
            {
                int x = at % CardPainter.CARD_SIZE, y = at / CardPainter.CARD_SIZE;
                return piece.Contains(at) || (y >= hipY - overlap && y < hipY && x >= x0 && x <= x1);
            });
            var hip = new Vector2((x0 + x1 + 1) / 2f, hipY);
            var hipPlaced = placement.Place(hip);
            string name = $"{card.TargetName}_leg{i}";
            var legMesh = OutlineInflator.Inflate(name, OutlineTracer.Trace(legMask, TRACE_STEP, 0.8f, Limb.MinimumAreaPixels), new PixelPlacement(hip, metresPerPixel), Limb, Uv);
            // One step's legs stand before the body's middle, the other's behind it, each still sunk into the body.
            int step = i % 2;
            float layer = LEG_LAYER * (OutlineInflator.FrontAt(body, hipPlaced) ?? 0f);
            legs.Add(new Leg(name, legMesh, new Vector3(hipPlaced, step == 0 ? layer : -layer), step));
        }

        var joints = PartJoints.Make(card.TargetName, regions, mask, placement, metresPerPixel, body, (left + right + 1) / 2f, Uv);
        var min = legs.Select(l => l.Mesh.BoundsMin + l.Hip).Concat(joints.Select(j => PartJoints.Corner(j, joints, true))).Aggregate(body.BoundsMin, Vector3.Min);
        var max = legs.Select(l => l.Mesh.BoundsMax + l.Hip).Concat(joints.Select(j => PartJoints.Corner(j, joints, false))).Aggregate(body.BoundsMax, Vector3.Max);
        return new Cutout(body, legs, joints, Png.Encode(cropped), min, max, Facing(solid, left, top, right, bottom));
    }

    /// <summary>The painted parts (one head at most), and where the painter marked no head, the head above a neck if the silhouette has one.</summary>
    private static List<PartRegion> Regions(int[] labels, bool[] solid, bool[] onLeg, int top, int bottom)
    {
        int n = CardPainter.CARD_SIZE;
        var regions = PaintedParts.Find(labels, solid, onLeg, n);
        if (!regions.Any(r => r.Kind == FigurePart.Head) && FindNeck(solid, onLeg, top, bottom) is { } neck)
        {
            // The head above the neck is marked as the painter would have, and the parts found again, so ears on it hang from it.
            var taken = onLeg.ToArray();
            regions.ForEach(r => r.Pixels.ToList().ForEach(at => taken[at] = true));
            var onHead = new bool[solid.Length];
            HeadPixels(solid, taken, neck, onHead);
            labels = labels.Select((label, at) => onHead[at] ? (int)FigurePart.Head : label).ToArray();
            regions = PaintedParts.Find(labels, solid, onLeg, n);
        }

        return PaintedParts.OneHead(regions);
    }

    private static bool[] Solid(SKBitmap mask)
    {
        var span = mask.GetPixelSpan();
        var solid = new bool[mask.Width * mask.Height];
        for (int i = 0; i < solid.Length; i++)
        {
            solid[i] = span[i * 4 + 3] > 127;
        }

        return solid;
    }

    private static (int Left, int Top, int Right, int Bottom) Bounds(bool[] solid)
    {
        int n = CardPainter.CARD_SIZE, left = n, top = n, right = 0, bottom = 0;
        for (int i = 0; i < solid.Length; i++)
        {
            if (solid[i])
            {
                left = Math.Min(left, i % n);
                right = Math.Max(right, i % n);
                top = Math.Min(top, i / n);
                bottom = Math.Max(bottom, i / n);
            }
        }

        return (left, top, right, bottom);
    }

    /// <summary>
    /// The legs: each separate foot on the ground, followed up its own column for as long as it stays about as wide
    /// as at the foot; where it widens, it has reached the body (the hip). Too short a climb is no leg (a snowman's
    /// base, a bear's round feet); too tall a one is not either (two halves of a figure).
    /// </summary>
    private static List<List<int>> FindLegs(bool[] solid, int top, int bottom)
    {
        int n = CardPainter.CARD_SIZE, height = bottom - top;
        (int X0, int X1)? RunAt(int y, int x)
        {
            if (x < 0 || x >= n || !solid[y * n + x])
            {
                return null;
            }

            int x0 = x, x1 = x;
            while (x0 > 0 && solid[y * n + x0 - 1])
            {
                x0--;
            }

            while (x1 < n - 1 && solid[y * n + x1 + 1])
            {
                x1++;
            }

            return (x0, x1);
        }

        // Feet are measured a little above the ground, clear of their rounded soles.
        int ground = bottom - Math.Max(3, (int)(height * 0.05f));
        var feet = new List<(int X0, int X1)>();
        for (int x = 0; x < n; x++)
        {
            if (RunAt(ground, x) is { } run)
            {
                if (run.X1 - run.X0 >= 4)
                {
                    feet.Add(run);
                }

                x = run.X1;
            }
        }

        var legs = new List<List<int>>();
        foreach (var foot in feet)
        {
            int width = foot.X1 - foot.X0 + 1, centre = (foot.X0 + foot.X1) / 2, y = bottom;
            var pixels = new List<int>();
            while (y >= top && RunAt(y, centre) is { } run && (y > ground || run.X1 - run.X0 + 1 <= width * 1.5f + 4))
            {
                for (int x = run.X0; x <= run.X1; x++)
                {
                    pixels.Add(y * n + x);
                }

                if (y <= ground)
                {
                    centre = (run.X0 + run.X1) / 2;
                }

                y--;
            }

            int climb = bottom - y;
            if (climb >= height * 0.06f && climb <= height * 0.6f)
            {
                legs.Add(pixels);
            }
        }

        return legs.Count >= 2 ? legs.OrderByDescending(l => l.Count).Take(MAX_LEGS).ToList() : new List<List<int>>();
    }

    /// <summary>
    /// The neck: in the upper part of the figure, the narrowest row (legs aside) that is one run and clearly narrower
    /// than the widest rows both above it (the head) and below it (the body). Figures with no such waist have no head
    /// of their own.
    /// </summary>
    private static (int Y, int X0, int X1)? FindNeck(bool[] solid, bool[] onLeg, int top, int bottom)
    {
        int n = CardPainter.CARD_SIZE, height = bottom - top;
        var widths = new int[n];
        for (int y = top; y <= bottom; y++)
        {
            for (int x = 0; x < n; x++)
            {
                widths[y] += solid[y * n + x] && !onLeg[y * n + x] ? 1 : 0;
            }
        }

        (int Y, int X0, int X1)? best = null;
        int bestWidth = int.MaxValue;
        for (int y = top + (int)(height * 0.18f); y <= top + (int)(height * 0.6f); y++)
        {
            int above = Enumerable.Range(top, y - top).Max(r => widths[r]);
            int below = Enumerable.Range(y, Math.Max(1, bottom - (int)(height * 0.15f) - y)).Max(r => widths[r]);
            if (widths[y] == 0 || widths[y] >= bestWidth || widths[y] > NECK_SHARE * above || widths[y] > NECK_SHARE * below)
            {
                continue;
            }

            int x0 = Enumerable.Range(0, n).First(x => solid[y * n + x] && !onLeg[y * n + x]);
            int x1 = Enumerable.Range(0, n).Last(x => solid[y * n + x] && !onLeg[y * n + x]);
            if (x1 - x0 + 1 == widths[y])
            {
                (best, bestWidth) = ((y, x0, x1), widths[y]);
            }
        }

        return best;
    }

    /// <summary>The head's pixels: those above the neck that reach it through pixels above the neck (other parts' and legs' aside).</summary>
    private static void HeadPixels(bool[] solid, bool[] onLeg, (int Y, int X0, int X1) neck, bool[] onHead)
    {
        int n = CardPainter.CARD_SIZE;
        var open = new Stack<int>();
        for (int x = neck.X0; x <= neck.X1; x++)
        {
            open.Push((neck.Y - 1) * n + x);
        }

        while (open.Count > 0)
        {
            int at = open.Pop();
            int x = at % n, y = at / n;
            if (y < 0 || y >= neck.Y || onHead[at] || !solid[at] || onLeg[at])
            {
                continue;
            }

            onHead[at] = true;
            foreach (int next in new[] { at - 1, at + 1, at - n, at + n })
            {
                if (next >= 0 && next < solid.Length && Math.Abs(next % n - x) <= 1)
                {
                    open.Push(next);
                }
            }
        }
    }

    /// <summary>Which way a side view looks: the side where the top of the figure (its head) is heavier.</summary>
    private static int Facing(bool[] solid, int left, int top, int right, int bottom)
    {
        int n = CardPainter.CARD_SIZE;
        float centre = (left + right) / 2f;
        long leftMass = 0, rightMass = 0;
        for (int y = top; y <= top + (bottom - top) * 0.4f; y++)
        {
            for (int x = left; x <= right; x++)
            {
                if (solid[y * n + x])
                {
                    if (x < centre)
                    {
                        leftMass++;
                    }
                    else
                    {
                        rightMass++;
                    }
                }
            }
        }

        float lean = (rightMass - leftMass) / (float)Math.Max(1, leftMass + rightMass);
        return lean > 0.3f ? 1 : lean < -0.3f ? -1 : 0;
    }
}
