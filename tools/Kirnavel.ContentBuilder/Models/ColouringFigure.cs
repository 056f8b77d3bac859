using System.Numerics;
using Kirnavel.ContentBuilder.Art;
using Kirnavel.Engine.Graphics;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// A colouring page's subject as an inflated figure that stands up from the page: its outline is the painted
/// subject's, at the printed size, and its texture coordinates are the page's, front and back, so a picture of the
/// page (the clean line art, or the child's painted page captured from the camera) dresses the figure all round in
/// the colours painted on that spot. The parts its painter marked (wings, tails, heads, arms, ears) are jointed
/// parts of their own on pivots, wearing the page as the rest does.
/// </summary>
public static class ColouringFigure
{
    public const float TRACE_STEP = 3f;

    /// <summary>The tint of the figure over the page picture: a clean page's figure is warm paper, not the page's white.</summary>
    public static readonly Vector4 PAPER = new(1f, 0.93f, 0.8f, 1f);

    private static readonly InflationSettings Inflation = new(Roundness: 1f, EdgePixels: 24f, TraceStep: TRACE_STEP, RimInkPixels: ArtFigure.INK);

    /// <summary>
    /// The figure from the subject's mask (card-sized, the subject alone on transparency) and its placement on the
    /// card: it rises from the bottom of the painted subject, at the subject's left-right centre. Loose bits of the
    /// subject hang from the rest on stalks; the mask is changed to show them. <paramref name="subjectParts"/> says
    /// which part is on top at each pixel (see <see cref="Ink.PartCanvas"/>): each becomes a jointed part.
    /// </summary>
    public static (FigureParts Parts, Vector3 OnCard, IReadOnlyList<JointedPart> Joints) Make(string name, SKBitmap subjectMask, SKBitmap subjectParts,
        Material pageMaterial, float cardWidthMetres)
    {
        float metresPerPixel = cardWidthMetres / CardPainter.CARD_SIZE;
        MaskBridges.Close(subjectMask, CardPainter.CARD_SIZE * 0.012f, SKColors.Black);
        MaskBridges.Join(subjectMask, stalkWidth: CardPainter.CARD_SIZE * 0.018f, minimumPiece: 150, SKColors.Black, (int)TRACE_STEP);
        var shapes = OutlineTracer.Trace(subjectMask, TRACE_STEP, tolerance: 0.8f, minimumArea: 150);
        if (shapes.Count == 0)
        {
            throw new InvalidOperationException("The picture has no opaque part to make a shape from.");
        }

        var min = shapes.Select(s => s.Bounds.Min).Aggregate(Vector2.Min);
        var max = shapes.Select(s => s.Bounds.Max).Aggregate(Vector2.Max);
        float centreX = (min.X + max.X) / 2f, bottom = max.Y;
        var placement = new PixelPlacement(new Vector2(centreX, bottom), metresPerPixel);
        var span = subjectMask.GetPixelSpan().ToArray();
        var solid = Enumerable.Range(0, subjectMask.Width * subjectMask.Height).Select(i => span[i * 4 + 3] > 127).ToArray();
        var regions = PaintedParts.OneHead(PaintedParts.Find(PaintedParts.Labels(subjectParts, solid), solid, new bool[solid.Length], CardPainter.CARD_SIZE));
        var onPart = regions.SelectMany(w => w.Pixels).ToHashSet();
        using var bodyMask = PaintedParts.Masked(subjectMask, at => !onPart.Contains(at));
        var bodyShapes = regions.Count == 0 ? shapes : OutlineTracer.Trace(bodyMask, TRACE_STEP, tolerance: 0.8f, minimumArea: 150);
        Vector2 Uv(Vector2 px) => px / CardPainter.CARD_SIZE;
        var built = OutlineInflator.InflateAtLeast(name + "_figure", bodyShapes, placement, Inflation,
            (max.X - min.X) * metresPerPixel * ArtFigure.MINIMUM_DEPTH_SHARE, Uv);
        var joints = PartJoints.Make(name, regions, subjectMask, placement, metresPerPixel, built, centreX, Uv);

        // Card space: the card's centre at the origin, +x to its right edge, +z to its bottom edge.
        var onCard = new Vector3((centreX - CardPainter.CARD_SIZE / 2f) * metresPerPixel, 0, (bottom - CardPainter.CARD_SIZE / 2f) * metresPerPixel);
        var low = joints.Select(j => PartJoints.Corner(j, joints, true)).Aggregate(built.BoundsMin, Vector3.Min);
        var high = joints.Select(j => PartJoints.Corner(j, joints, false)).Aggregate(built.BoundsMax, Vector3.Max);
        return (new FigureParts(new[] { (name + "_figure", built, pageMaterial) }, low, high), onCard, joints);
    }
}
