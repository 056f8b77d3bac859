/*
 * Paints a robot, an excavator, a rocket and a planet onto the Ink passed in, where later shapes
 * cover earlier ones. Robot, Excavator and Rocket switch Ink.Part for arms or fins and set it back
 * to Body, since the value outlives the call; Planet does not touch it. Planet is also the one
 * that takes random numbers, for its craters, and it splits its ring in two so that the globe sits
 * between the halves.
 */
using Kirnavel.ContentBuilder.Build;
using SkiaSharp;
using static Kirnavel.ContentBuilder.Art.SubjectStrokes;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>Card subjects of machines and space; drawn like every subject in the box from -100 to 100 (y down).</summary>
internal static class MachineAndSpaceSubjects
{
    internal static void Robot(Ink ink)
    {
        var metal = C(0x9FB7CF);
        ink.Line(0, -75, 0, -95, ink.StrokeWidth);
        ink.Circle(0, -97, 6, C(0xE8413C));
        SubjectStrokes.Legs(ink, C(0x7F93A8), 55, 92, 20, -22, 22);
        ink.Part = FigurePart.Arm;
        ink.RoundRect(-72, -10, 22, 55, 8, metal);
        ink.RoundRect(50, -10, 22, 55, 8, metal);
        ink.Circle(-61, 50, 10, C(0xFFD23F));
        ink.Circle(61, 50, 10, C(0xFFD23F));
        // From here on everything is marked as body, the head included.
        ink.Part = FigurePart.Body;
        ink.RoundRect(-50, -15, 100, 75, 12, metal);
        ink.RoundRect(-35, -2, 70, 45, 6, C(0x5B7390));
        // Indexed by the loop below, so the loop may not run past its length. Each light is
        // centred over its key: for i = 0 the key spans -28 to -12, around x = -20.
        var lights = new[] { C(0xE8413C), C(0xFFD23F), C(0x46B75A) };
        for (int i = 0; i < 3; i++)
        {
            ink.Circle(-20 + i * 20, 12, 6, lights[i]);
            ink.RoundRect(-28 + i * 20, 26, 16, 8, 2, C(0xDDE7F0));
        }

        ink.RoundRect(-45, -78, 90, 60, 14, metal);
        ink.Circle(-45, -50, 8, C(0xE8413C));
        ink.Circle(45, -50, 8, C(0xE8413C));
        ink.RoundRect(-30, -70, 60, 28, 8, C(0xDDF3FF));
        ink.Eye(-14, -57, 8);
        ink.Eye(14, -57, 8);
        ink.RoundRect(-18, -36, 36, 10, 3, C(0xFFFFFF));
        // Starts at 1 because i = 0 would fall on the mouth's left edge; the lines at -9, 0 and 9
        // cut its width of 36 into four equal teeth.
        for (int i = 1; i < 4; i++)
        {
            ink.Line(-18 + i * 9, -36, -18 + i * 9, -26, ink.StrokeWidth * 0.5f);
        }
    }

    internal static void Excavator(Ink ink)
    {
        var yellow = C(0xFFC21C);
        ink.RoundRect(-85, 55, 130, 34, 17, C(0x4A4F5A));
        // The wheels fit the track: its corner radius of 17 is half its height, so the round ends
        // centre on x = -68 and 28, which are the first and last wheels.
        for (int i = 0; i < 5; i++)
        {
            ink.Circle(-68 + i * 24, 72, 10, C(0x9AA3B0));
            ink.Circle(-68 + i * 24, 72, 4, C(0xFFFFFF));
        }

        ink.RoundRect(-78, 18, 110, 38, 6, yellow);
        ink.RoundRect(-70, -40, 55, 60, 8, yellow);
        ink.RoundRect(-62, -32, 38, 30, 4, C(0xBFE8FF));
        SubjectStrokes.Face(ink, -43, -18, 0.8f);
        for (int i = 0; i < 4; i++)
        {
            ink.Line(-40 + i * 18, 24, -46 + i * 18, 50, ink.StrokeWidth * 0.7f);
        }

        // The arm follows the hull and cab so that it passes in front of them. The pins are drawn
        // over the joints, and the bucket then covers part of the second pin.
        ink.Part = FigurePart.Arm;
        ink.Poly(yellow, 0, 20, 45, -60, 60, -50, 18, 30);
        ink.Poly(yellow, 45, -60, 92, -10, 80, 2, 40, -42);
        ink.Circle(50, -54, 6, C(0x4A4F5A));
        ink.Circle(86, -5, 6, C(0x4A4F5A));
        ink.Poly(C(0xB9C2CE), 80, -8, 100, 30, 66, 40, 62, 18);
        for (int i = 0; i < 3; i++)
        {
            ink.Poly(C(0xFFFFFF), 68 + i * 10, 38, 72 + i * 10, 48, 76 + i * 10, 36);
        }

        ink.Part = FigurePart.Body;
    }

    internal static void Rocket(Ink ink)
    {
        // Flames nest, so the largest must come first or it would hide the others. The points only
        // steer the curve: the first has its lowest point at y = 100, but its edge turns back at
        // 90.5.
        for (int i = 0; i < 3; i++)
        {
            ink.Blob(i % 2 == 0 ? C(0xFF8A3D) : C(0xFFD23F), -18 + i * 6, 62, 0, 100 - i * 6, 18 - i * 6, 62, 0, 70);
        }

        // Fins come before the hull, which covers their inner edges.
        ink.Part = FigurePart.Fin;
        ink.Poly(C(0xE8413C), -30, 20, -58, 62, -24, 58);
        ink.Poly(C(0xE8413C), 30, 20, 58, 62, 24, 58);
        ink.Part = FigurePart.Body;
        using var body = new SKPath();
        body.MoveTo(0, -95);
        body.CubicTo(40, -60, 38, 20, 26, 62);
        body.LineTo(-26, 62);
        body.CubicTo(-38, 20, -40, -60, 0, -95);
        body.Close();
        ink.Fill(body, C(0xECEFF4));
        // Shares its tip with the hull and is slightly wider at its base (28 against about 25), so
        // that it covers the hull's edge there.
        using var nose = new SKPath();
        nose.MoveTo(0, -95);
        nose.CubicTo(18, -80, 26, -65, 28, -55);
        nose.LineTo(-28, -55);
        nose.CubicTo(-26, -65, -18, -80, 0, -95);
        nose.Close();
        ink.Fill(nose, C(0xE8413C));
        ink.Circle(0, -22, 18, C(0x3A8FE0));
        ink.Circle(0, -22, 12, C(0xBFE8FF));
        SubjectStrokes.Face(ink, 0, -22, 0.55f);
        ink.Circle(0, 20, 9, C(0x3A8FE0));
        for (int i = 0; i < 6; i++)
        {
            ink.Dot(-24 + i * 9.5f, 45, 1.8f);
        }

        ink.Line(-30, 35, 30, 35, ink.StrokeWidth * 0.6f);
    }

    internal static void Planet(Ink ink, DeterministicRandom r)
    {
        using var backRing = new SKPath();
        // From 180 degrees a sweep of 180 gives the upper half, as y points down. Drawn before the
        // globe, it shows only at the sides.
        backRing.AddArc(new SKRect(-98, -30, 98, 30), 180, 180);
        ink.Stroke(backRing, ink.StrokeWidth * 4f);
        ink.Circle(0, 0, 62, C(0xF0A860));
        var bands = new[] { C(0xE07B4A), C(0xF7CE7A), C(0xD9624A) };
        for (int i = 0; i < 3; i++)
        {
            using var band = new SKPath();
            float y = -35 + i * 28;
            band.MoveTo(-58, y);
            band.QuadTo(0, y + 14, 58, y);
            band.LineTo(58, y + 10);
            band.QuadTo(0, y + 24, -58, y + 10);
            band.Close();
            ink.Fill(band, bands[i]);
        }

        // Three numbers per crater, in the order x, y, radius; a change in count or order alters
        // the craters.
        for (int i = 0; i < 5; i++)
        {
            ink.Circle(r.Range(-35, 35), r.Range(-40, 40), r.Range(3, 7), C(0xC95A3A), ink.StrokeWidth * 0.6f);
        }

        SubjectStrokes.Face(ink, 0, 0, 1.2f);
        using var ring = new SKPath();
        ring.AddArc(new SKRect(-98, -30, 98, 30), 0, 180);
        // The inner arc is a contour of its own and runs against the outer one, so under the
        // default winding rule it cuts a hole and leaves a band, 10 high at the middle. Swept the
        // same way, the hole would be filled and hide the lower face of the globe.
        ring.AddArc(new SKRect(-80, -20, 80, 20), 180, -180);
        ink.Fill(ring, C(0x9B7BE0));
        ink.Circle(-82, -72, 14, C(0xC9D3E0));
        ink.Circle(-86, -76, 4, C(0xA9B3C0), ink.StrokeWidth * 0.5f);
        ink.Circle(80, 70, 10, C(0xC9D3E0));
    }
}
