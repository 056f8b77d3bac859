using System.Numerics;
using Kirnavel.ContentBuilder.Art;
using Kirnavel.Engine.Graphics;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// A colouring page's subject as a cut-out figure that stands up from the page: its outline is the painted subject's,
/// at the printed size, and its texture coordinates are the page's, so a picture of the page (the clean line art,
/// or the child's painted page captured from the camera) dresses the figure in the colours painted on that spot.
/// </summary>
public static class ColouringFigure
{
    public const float CELL_PIXELS = 12f;
    public const float DEPTH_METRES = 0.004f;

    /// <summary>
    /// The figure from the subject's mask (card-sized, the subject alone on transparency) and its placement on the
    /// card: it rises from the bottom of the painted subject, at the subject's left-right centre.
    /// </summary>
    public static (FigureParts Parts, Vector3 OnCard) Make(string name, SKBitmap subjectMask, Material pageMaterial, float cardWidthMetres)
    {
        float metresPerPixel = cardWidthMetres / CardPainter.CARD_SIZE;
        var shape = CellShape.FromAlpha(subjectMask, CELL_PIXELS);
        var (left, _, right, bottom) = shape.Bounds;
        float centreX = (left + right) / 2f;
        var mesh = new MeshBuilder();
        shape.Extrude(mesh, px => new Vector2((px.X - centreX) * metresPerPixel, (bottom - px.Y) * metresPerPixel), DEPTH_METRES,
            px => px / CardPainter.CARD_SIZE);
        var built = mesh.ToMesh(name + "_figure");

        // Card space: the card's centre at the origin, +x to its right edge, +z to its bottom edge.
        var onCard = new Vector3((centreX - CardPainter.CARD_SIZE / 2f) * metresPerPixel, 0, (bottom - CardPainter.CARD_SIZE / 2f) * metresPerPixel);
        return (new FigureParts(new[] { (name + "_figure", built, pageMaterial) }, built.BoundsMin, built.BoundsMax), onCard);
    }
}
