/*
 * Paints a car, a bus, a tractor and an airplane in side view, each from fixed coordinates with
 * the far parts first and the near parts last. Wheel is the shared piece: the road vehicles call
 * it after their bodies so that the tyres lie over the lower edge, and only the tractor's big rear
 * wheel is built separately, with treads. Faces come from SubjectStrokes and have to fit the
 * window or panel they are set on.
 */
using SkiaSharp;
using static Kirnavel.ContentBuilder.Art.SubjectStrokes;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>Card subjects of vehicles; drawn like every subject in the box from -100 to 100 (y down).</summary>
internal static class VehicleSubjects
{
    /// <summary>
    /// The parts are shares of r, so any size keeps its look. With r = 24 the hub has radius 13.2
    /// and the spokes are 12 long, which keeps them inside the hub; the cap comes last to cover the
    /// point where they meet.
    /// </summary>
    internal static void Wheel(Ink ink, float x, float y, float r)
    {
        ink.Circle(x, y, r, C(0x3D3A50));
        ink.Circle(x, y, r * 0.55f, C(0xC9D3E0));
        for (int i = 0; i < 5; i++)
        {
            double a = i * Math.PI * 2 / 5;
            ink.Line(x, y, x + (float)Math.Cos(a) * r * 0.5f, y + (float)Math.Sin(a) * r * 0.5f, ink.StrokeWidth * 0.6f);
        }

        ink.Circle(x, y, r * 0.15f, C(0xFFD23F), ink.StrokeWidth * 0.5f);
    }

    internal static void Car(Ink ink)
    {
        // One closed outline, traced from the lower left up over the roof and down to the lower
        // right. The points must stay in this order, and Close draws the straight underside at y
        // 55.
        using var body = new SKPath();
        body.MoveTo(-90, 55);
        body.LineTo(-90, 15);
        body.QuadTo(-88, 0, -60, -2);
        body.LineTo(-40, -40);
        body.QuadTo(-35, -48, -25, -48);
        body.LineTo(35, -48);
        body.QuadTo(45, -48, 52, -38);
        body.LineTo(70, -2);
        body.QuadTo(92, 2, 92, 20);
        body.LineTo(92, 55);
        body.Close();
        ink.Fill(body, C(0xE8413C));
        ink.Poly(C(0xBFE8FF), -52, -4, -34, -38, -4, -38, -4, -4);
        ink.Poly(C(0xBFE8FF), 4, -4, 4, -38, 38, -38, 58, -4);
        ink.Line(0, -4, 0, 50, ink.StrokeWidth * 0.7f);
        ink.RoundRect(-20, 8, 14, 5, 2, C(0xFFFFFF), ink.StrokeWidth * 0.5f);
        ink.RoundRect(78, 8, 14, 12, 4, C(0xFFD23F));
        ink.RoundRect(-92, 8, 10, 12, 4, C(0xFF8A3D));
        ink.RoundRect(-90, 30, 182, 8, 3, C(0xFFFFFF));
        // Both wheels share the centre height 58, so they stand on one line at 58 + 24 = 82. The
        // body ends at 55 and is partly covered by them.
        Wheel(ink, -50, 58, 24);
        Wheel(ink, 52, 58, 24);
        // Sits in the right-hand window, which spans x 4 to 58 at its base; at scale 0.55 the face
        // takes up about 12 to 32.
        SubjectStrokes.Face(ink, 22, -20, 0.55f);
    }

    internal static void Bus(Ink ink)
    {
        ink.RoundRect(-95, -55, 190, 110, 16, C(0xFFC21C));
        for (int i = 0; i < 5; i++)
        {
            // Windows of 26 with gaps of 6: the last runs from x 43 to 69 and leaves room for the
            // door at 72. A sixth would land on the door.
            ink.RoundRect(-85 + i * 32, -42, 26, 30, 4, C(0xBFE8FF));
        }

        ink.RoundRect(72, -42, 16, 70, 3, C(0xBFE8FF));
        ink.Line(80, -42, 80, 28, ink.StrokeWidth * 0.6f);
        // Painted after the door so that the stripe runs across it without a break.
        ink.RoundRect(-95, 2, 190, 10, 2, C(0xE8413C));
        ink.RoundRect(-40, -72, 80, 16, 4, C(0xFFFFFF));
        for (int i = 0; i < 5; i++)
        {
            ink.Line(-30 + i * 15, -68, -22 + i * 15, -60, ink.StrokeWidth * 0.6f);
        }

        ink.RoundRect(84, 30, 10, 12, 3, C(0xFFFFFF));
        Wheel(ink, -55, 58, 22);
        Wheel(ink, 55, 58, 22);
        SubjectStrokes.Face(ink, -5, 30, 0.8f);
    }

    internal static void Tractor(Ink ink)
    {
        ink.RoundRect(-10, -85, 10, 40, 3, C(0x3D3A50));
        ink.Circle(-5, -92, 7, C(0xDDDDDD), ink.StrokeWidth * 0.6f);
        ink.Circle(5, -100, 5, C(0xDDDDDD), ink.StrokeWidth * 0.6f);
        ink.RoundRect(-30, -10, 110, 50, 8, C(0x46B75A));
        ink.RoundRect(-85, -60, 60, 100, 6, C(0x46B75A));
        ink.RoundRect(-75, -50, 40, 40, 4, C(0xBFE8FF));
        // (-55, -30) is the exact centre of the cab window painted just before, so the two have to
        // move together.
        SubjectStrokes.Face(ink, -55, -30, 0.7f);
        for (int i = 0; i < 4; i++)
        {
            ink.Line(20 + i * 14, -2, 20 + i * 14, 30, ink.StrokeWidth * 0.6f);
        }

        ink.RoundRect(72, 2, 12, 14, 4, C(0xFFD23F));
        // The rear wheel reaches 48 + 42 = 90, the ground line. Its tyre comes first, then the
        // treads on its rim, then the yellow and red discs.
        ink.Circle(-50, 48, 42, C(0x3D3A50));
        for (int i = 0; i < 12; i++)
        {
            double a = i * Math.PI / 6;
            // Twelve treads stand 30 degrees apart on a circle of radius 40. Subtracting 4 centres
            // each 8 by 8 block on its point: the first covers x -14 to -6 and pokes out past the
            // tyre's edge at -8.
            ink.RoundRect(-50 + (float)Math.Cos(a) * 40 - 4, 48 + (float)Math.Sin(a) * 40 - 4, 8, 8, 2, C(0x5A566A), ink.StrokeWidth * 0.5f);
        }

        ink.Circle(-50, 48, 24, C(0xFFC21C));
        ink.Circle(-50, 48, 8, C(0xE8413C));
        Wheel(ink, 55, 62, 24);
    }

    internal static void Airplane(Ink ink)
    {
        ink.Blob(C(0xFFFFFF), -95, -70, -80, -85, -60, -80, -50, -65, -90, -60);
        ink.Blob(C(0xFFFFFF), 60, 70, 75, 58, 95, 65, 92, 80, 62, 82);
        // The far wing and the tail fin start at y -10 or -5, inside the fuselage that spans -20
        // to 20, so painting the fuselage after them hides their roots.
        ink.Poly(C(0x3A8FE0), -10, -10, 30, -80, 45, -80, 25, -10);
        ink.Poly(C(0xE8413C), 65, -10, 85, -55, 95, -55, 90, -5);
        ink.RoundRect(-90, -20, 185, 40, 20, C(0xECEFF4));
        for (int i = 0; i < 6; i++)
        {
            ink.Circle(-50 + i * 20, -4, 6, C(0xBFE8FF));
        }

        ink.Circle(-76, -2, 10, C(0xBFE8FF));
        ink.RoundRect(-90, 6, 185, 6, 2, C(0xE8413C), ink.StrokeWidth * 0.5f);
        // The near wing comes after the fuselage and its stripe, so it lies over them and seems to
        // stand in front.
        ink.Poly(C(0x2F7BC8), -10, 12, 30, 75, 45, 75, 25, 12);
        // The plane flies to the left: the propeller is a thin upright ellipse at the nose, and
        // its hub is painted over the middle.
        ink.Ellipse(-95, 0, 5, 28, C(0xC9D3E0));
        ink.Circle(-92, 0, 5, C(0xFFD23F));
        SubjectStrokes.Face(ink, -62, 6, 0.45f);
    }
}
