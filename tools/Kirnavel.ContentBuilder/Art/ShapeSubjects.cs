/*
 * Paints the geometry cards: flat circles, squares and triangles through one parametrised method,
 * and cube, sphere and pyramid each by hand as faces with guide lines that suggest depth.
 * FlatShape gets its outlines from ShapePath, which builds them around the origin so that one
 * outline can be nested at several sizes or moved elsewhere. The kind number ties the outline to
 * its colours and must mean the same in both methods: 0 circle, 1 square, 2 triangle.
 */
using SkiaSharp;
using static Kirnavel.ContentBuilder.Art.SubjectStrokes;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>Card subjects of flat shapes and solids; drawn like every subject in the box from -100 to 100 (y down).</summary>
internal static class ShapeSubjects
{
    /// <summary>
    /// kind must be 0 to 2, because it indexes both colour arrays. ShapePath itself takes other
    /// numbers and gives a triangle for them.
    /// </summary>
    internal static void FlatShape(Ink ink, int kind)
    {
        var colors = new[] { C(0xFF7AA2), C(0x3A8FE0), C(0x46B75A) };
        var inner = new[] { C(0xFFB8CF), C(0x8CC4F2), C(0x9EDC8E) };
        using var outer = ShapePath(kind, 80);
        using var middle = ShapePath(kind, 58);
        using var core = ShapePath(kind, 36);
        ink.Fill(outer, colors[kind]);
        ink.Fill(middle, inner[kind]);
        ink.Fill(core, colors[kind]);
        for (int i = 0; i < 8; i++)
        {
            double a = i * Math.PI / 4;
            // Eight dots stand 45 degrees apart on a ring of radius 68 around (0, 10). The
            // triangle is narrower near its top, so its ring shrinks to 68 * 0.7 = 47.6.
            ink.Circle((float)Math.Cos(a) * 68 * (kind == 2 ? 0.7f : 1), 10 + (float)Math.Sin(a) * 68 * (kind == 2 ? 0.7f : 1), 5, C(0xFFD23F), ink.StrokeWidth * 0.6f);
        }

        SubjectStrokes.Face(ink, 0, 12, 1.2f);
        for (int i = 0; i < 3; i++)
        {
            // The row below shows the three kinds once each, ending with the card's own: kind 0
            // gives 1, 2, 0. The path is built at the origin and only then moved to x -80, 0 or
            // 80.
            using var small = ShapePath((kind + i + 1) % 3, 12);
            small.Transform(SKMatrix.CreateTranslation(-80 + i * 80, 88));
            ink.Fill(small, colors[(kind + i + 1) % 3], ink.StrokeWidth * 0.7f);
        }
    }

    /// <summary>
    /// Hands a new path to the caller, who has to dispose it. r is half the side of the square and
    /// the radius of the circle; the triangle reaches from -1.1 r to 0.75 r in height.
    /// </summary>
    internal static SKPath ShapePath(int kind, float r)
    {
        var path = new SKPath();
        switch (kind)
        {
            case 0:
                path.AddCircle(0, 0, r);
                break;
            case 1:
                path.AddRoundRect(new SKRect(-r, -r, r, r), r * 0.12f, r * 0.12f);
                break;
            default:
                path.MoveTo(0, -r * 1.1f);
                path.LineTo(r * 1.05f, r * 0.75f);
                path.LineTo(-r * 1.05f, r * 0.75f);
                path.Close();
                break;
        }

        return path;
    }

    internal static void Cube(Ink ink)
    {
        ink.Poly(C(0xFF8A3D), -55, -35, 0, -65, 55, -35, 0, -5);
        ink.Poly(C(0xE8413C), -55, -35, 0, -5, 0, 70, -55, 40);
        ink.Poly(C(0xC92F2A), 55, -35, 0, -5, 0, 70, 55, 40);
        // Lines at one and two thirds of each face: 55 / 3 is about 18.3 across and 30 / 3 = 10
        // down, so they follow the slant of the edges. For i = 1 the left face gets a line at x
        // -36.7 from y -25 to 50.
        for (int i = 1; i < 3; i++)
        {
            ink.Line(-55 + i * 18.3f, -35 + i * 10, -55 + i * 18.3f, 40 + i * 10, ink.StrokeWidth * 0.5f);
            ink.Line(55 - i * 18.3f, -35 + i * 10, 55 - i * 18.3f, 40 + i * 10, ink.StrokeWidth * 0.5f);
            ink.Line(-55 + i * 18.3f, -35 - i * 10, i * 18.3f, -5 - i * 10 + 0, ink.StrokeWidth * 0.5f);
        }

        SubjectStrokes.Face(ink, -27, 20, 0.9f);
        ink.Circle(28, 18, 8, C(0xFFD23F), ink.StrokeWidth * 0.6f);
        ink.Circle(28, 40, 8, C(0xFFD23F), ink.StrokeWidth * 0.6f);
        ink.Ellipse(0, 85, 60, 8, C(0xD0C8E0), ink.StrokeWidth * 0.6f);
    }

    internal static void Sphere(Ink ink)
    {
        // The ground shadow comes first because the ball rests on it: the ball's lowest point, 5 +
        // 72 = 77, is also the shadow's top edge.
        ink.Ellipse(0, 85, 60, 8, C(0xD0C8E0), ink.StrokeWidth * 0.6f);
        ink.Circle(0, 5, 72, C(0x3A8FE0));
        ink.Ellipse(0, 5, 72, 22, C(0x5BA8EE));
        ink.Ellipse(0, 5, 28, 72, C(0x5BA8EE));
        ink.Ellipse(0, 5, 10, 72, C(0x8CC4F2));
        ink.Ellipse(-30, -35, 14, 9, C(0xFFFFFF), ink.StrokeWidth * 0.5f, -35);
        SubjectStrokes.Face(ink, 0, 8, 1.2f);
    }

    internal static void Pyramid(Ink ink)
    {
        ink.Ellipse(0, 85, 70, 8, C(0xD0C8E0), ink.StrokeWidth * 0.6f);
        ink.Poly(C(0xFFD23F), 0, -80, -70, 60, 15, 80);
        ink.Poly(C(0xF2B441), 0, -80, 15, 80, 75, 50);
        for (int i = 1; i < 4; i++)
        {
            // t is the share of the way from the tip (0, -80) to the base corners, so both lines
            // of a course meet on the front edge. At t = 0.5 they run from (-35, -10) through
            // (7.5, 0) to (37.5, -15).
            float t = i / 4f;
            ink.Line(-70 * t, -80 + 140 * t, 15 * t, -80 + 160 * t, ink.StrokeWidth * 0.5f);
            ink.Line(15 * t, -80 + 160 * t, 75 * t, -80 + 130 * t, ink.StrokeWidth * 0.5f);
        }

        SubjectStrokes.Face(ink, -12, 35, 0.9f);
    }
}
