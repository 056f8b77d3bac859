/*
 * Paints garden fruit, a flower and small creatures onto the Ink passed in, back to front, so that
 * bodies hide the inner ends of legs and wings. Paired features are drawn in a loop over side = -1
 * and 1, which mirrors x and the tilt about x = 0. Butterfly, Dragonfly and Bee also set Ink.Part
 * and Ink.PartNumber, which stay in force until changed, to mark left and right wings apart.
 * Flower alone takes a position and scale, and so must undo its canvas transform before it
 * returns.
 */
using Kirnavel.ContentBuilder.Build;
using SkiaSharp;
using static Kirnavel.ContentBuilder.Art.SubjectStrokes;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>Card subjects of the garden: fruit, flowers and small creatures; drawn like every subject in the box from -100 to 100 (y down).</summary>
internal static class GardenSubjects
{
    internal static void Apple(Ink ink, DeterministicRandom r)
    {
        ink.Blob(C(0xE8413C), 0, -45, 40, -62, 70, -20, 60, 40, 25, 75, 0, 62, -25, 75, -60, 40, -70, -20, -40, -62);
        ink.Arc(0, -48, 4, -70, 10, -85, ink.StrokeWidth * 2.2f);
        ink.Blob(C(0x5DBB46), 12, -68, 35, -88, 60, -84, 45, -66, 25, -60);
        ink.Line(16, -68, 50, -80, ink.StrokeWidth * 0.7f);
        ink.Ellipse(-38, -20, 10, 18, C(0xFF8C84), ink.StrokeWidth * 0.6f, 20);
        // Three numbers are taken from r per speckle (x, then y), with a fixed radius, so nine
        // speckles use eighteen draws.
        for (int i = 0; i < 9; i++)
        {
            ink.Circle(r.Range(-45, 45), r.Range(25, 50), 2.5f, C(0xFFD5A0), ink.StrokeWidth * 0.5f);
        }

        SubjectStrokes.Face(ink, 0, 0, 1.6f);
    }

    internal static void Butterfly(Ink ink)
    {
        var wing = C(0x7A5CFA);
        var wing2 = C(0x43C6DB);
        foreach (int side in new[] { -1, 1 })
        {
            (ink.Part, ink.PartNumber) = (FigurePart.Wing, (byte)(side + 1));
            ink.Ellipse(side * 45, -30, 45, 42, wing, null, side * 25);
            ink.Ellipse(side * 38, 40, 32, 30, wing2, null, -side * 20);
            ink.Circle(side * 50, -35, 20, C(0xFFD23F));
            ink.Circle(side * 50, -35, 9, C(0xFF7AA2));
            ink.Circle(side * 35, 42, 12, C(0xFFFFFF));
            ink.Circle(side * 35, 42, 5, C(0x3A8FE0));
            for (int i = 0; i < 4; i++)
            {
                // Angles are mirrored by hand: the right wing gets -60, -30, 0 and 30 degrees, the
                // left -120, -150, -180 and -210. The cosine changes sign and the sine does not,
                // so the dots match across the body.
                double a = (side > 0 ? -60 : -120) + i * side * 30;
                ink.Circle(side * 45 + (float)(Math.Cos(a * Math.PI / 180) * 36), -30 + (float)(Math.Sin(a * Math.PI / 180) * 32), 5, C(0xFFFFFF), ink.StrokeWidth * 0.6f);
            }

            // Still inside the loop, so that the feeler is not marked as wing; the next pass sets
            // Wing again.
            ink.Part = FigurePart.Body;
            ink.Arc(side * 3, -62, side * 12, -90, side * 26, -92);
            ink.Circle(side * 27, -93, 4, C(0x2A2430));
        }

        // Segments are 22 high and step by 20, so each later one overlaps the one above by 2. They
        // follow both wings to cover the wings' inner edges.
        for (int i = 0; i < 5; i++)
        {
            ink.Ellipse(0, -40 + i * 20, 9, 11, i == 0 ? C(0x3D3A50) : C(0x5B5670));
        }

        SubjectStrokes.Face(ink, 0, -44, 0.55f);
    }

    internal static void Ladybird(Ink ink)
    {
        // Legs come before the shell, which hides their inner ends at x = 50. The closest case is
        // the lowest pair, at y = 50, where the shell's edge is at about x = 53.
        foreach (int side in new[] { -1, 1 })
        {
            for (int i = 0; i < 3; i++)
            {
                ink.Line(side * 50, -10 + i * 30, side * 78, 0 + i * 34, ink.StrokeWidth * 1.3f);
            }
        }

        ink.Ellipse(0, 10, 65, 70, C(0xE8413C));
        ink.Line(0, -58, 0, 80);
        SubjectStrokes.Spots(ink, C(0x2A2430), -30, 15, 28, 52, 4, 9);
        SubjectStrokes.Spots(ink, C(0x2A2430), 30, 15, 28, 52, 4, 9);
        // The head goes over the shell and covers the upper end of the centre line, down to y =
        // -38.
        ink.Ellipse(0, -62, 36, 24, C(0x3D3A50));
        ink.Arc(-12, -80, -22, -98, -34, -96);
        ink.Arc(12, -80, 22, -98, 34, -96);
        ink.Circle(-34, -96, 5, C(0xFFD23F));
        ink.Circle(34, -96, 5, C(0xFFD23F));
        SubjectStrokes.Face(ink, 0, -62, 0.9f);
    }

    internal static void Flower(Ink ink, float x, float y, float s)
    {
        // Translate before Scale keeps x and y unscaled: with x = 40, y = 20 and s = 0.5 the
        // blossom's centre (0, -35) lands on (40, 2.5). Stroke widths shrink or grow with s as
        // well. The part canvas copies this matrix for each shape, so its marks stay aligned.
        ink.Canvas.Save();
        ink.Canvas.Translate(x, y);
        ink.Canvas.Scale(s, s);
        ink.RoundRect(-5, 10, 10, 85, 5, C(0x4FAE4B));
        foreach (int side in new[] { -1, 1 })
        {
            ink.Ellipse(side * 24, 60, 24, 10, C(0x5DBB46), null, side * -25);
            ink.Line(side * 5, 66, side * 42, 52, ink.StrokeWidth * 0.6f);
        }

        // Twelve petals at 30 degree steps, each turned by its own angle so that its long axis
        // points outwards. They span radius 20 to 64, and the disc of radius 28 drawn next hides
        // their inner ends. An even count keeps the two pinks alternating all the way round.
        for (int i = 0; i < 12; i++)
        {
            double a = i * Math.PI * 2 / 12;
            ink.Ellipse((float)Math.Cos(a) * 42, -35 + (float)Math.Sin(a) * 42, 22, 12, i % 2 == 0 ? C(0xFF7AA2) : C(0xFFA6C9), null, (float)(a * 180 / Math.PI));
        }

        ink.Circle(0, -35, 28, C(0xFFC93C));
        for (int i = 0; i < 10; i++)
        {
            double a = i * 2.4;
            // The square root spreads the seeds evenly over the disc instead of crowding the
            // middle, and the 0.5 keeps the first off the centre. Distances run from 4.6 to 20,
            // inside the disc's 28.
            double d = Math.Sqrt(i + 0.5) * 6.5;
            ink.Dot((float)(Math.Cos(a) * d), -35 + (float)(Math.Sin(a) * d), 2.2f);
        }

        SubjectStrokes.Face(ink, 0, -33, 0.9f);
        // Pairs with the Save above; without it, whatever is drawn next on this canvas would be
        // shifted and scaled too.
        ink.Canvas.Restore();
    }

    internal static void Dragonfly(Ink ink)
    {
        foreach (int side in new[] { -1, 1 })
        {
            (ink.Part, ink.PartNumber) = (FigurePart.Wing, (byte)(side + 1));
            // Upper and lower wing of a side share one part number, so they are marked as one
            // piece. The test wy < -20 picks the upper wing: its outer end tilts up, the lower
            // one's tilts down, and the lengthwise vein below follows the same slope.
            foreach (float wy in new[] { -40f, -12f })
            {
                ink.Ellipse(side * 50, wy, 48, 13, C(0xB8E6F5), null, side * (wy < -20 ? -12 : 10));
                for (int k = 1; k < 5; k++)
                {
                    ink.Line(side * (8 + k * 18), wy - 10, side * (12 + k * 18), wy + 10, ink.StrokeWidth * 0.5f);
                }

                ink.Line(side * 8, wy, side * 95, wy + (wy < -20 ? -10 : 8), ink.StrokeWidth * 0.5f);
            }
        }

        ink.Part = FigurePart.Body;
        for (int i = 0; i < 8; i++)
        {
            ink.Ellipse(0, -15 + i * 13, 8 - i * 0.4f, 8, i % 2 == 0 ? C(0x2FA36B) : C(0x48C78A));
        }

        ink.Ellipse(0, -32, 12, 14, C(0x2FA36B));
        ink.Circle(0, -55, 17, C(0x48C78A));
        ink.Eye(-9, -58, 7);
        ink.Eye(9, -58, 7);
        ink.Smile(0, -47, 8);
    }

    internal static void Bee(Ink ink)
    {
        for (int i = 0; i < 3; i++)
        {
            SubjectStrokes.Hexagon(ink, -70 + i * 20, 70 - (i % 2) * 12, 11, C(0xFFC93C));
        }

        (ink.Part, ink.PartNumber) = (FigurePart.Wing, 0);
        ink.Ellipse(-20, -35, 25, 35, C(0xDDF3FF), null, -25);
        ink.Line(-20, -60, -22, -12, ink.StrokeWidth * 0.5f);
        // Only the number changes and the part stays Wing, so the two wings remain distinct where
        // they overlap.
        ink.PartNumber = 1;
        ink.Ellipse(20, -35, 25, 35, C(0xDDF3FF), null, 25);
        ink.Line(20, -60, 22, -12, ink.StrokeWidth * 0.5f);
        (ink.Part, ink.PartNumber) = (FigurePart.Body, 0);
        ink.Ellipse(10, 15, 52, 38, C(0xFFD23F));
        for (int i = 0; i < 3; i++)
        {
            using var stripe = new SKPath();
            float x = -5 + i * 22;
            stripe.AddRect(new SKRect(x, -20, x + 10, 50));
            using var clip = new SKPath();
            // This oval has the same bounds as the body ellipse above (centre 10, 15, radii 52 and
            // 38) and must change with it. The cut shapes the third stripe, at x 39 to 49, where
            // the body's edge falls below the stripe's top at y = -20; the first two already fit
            // inside.
            clip.AddOval(new SKRect(-42, -23, 62, 53));
            using var band = stripe.Op(clip, SKPathOp.Intersect);
            // Op gives null when the path operation fails; that stripe is then left out.
            if (band is not null)
            {
                ink.Fill(band, C(0x3D3A50), ink.StrokeWidth * 0.6f);
            }
        }

        ink.Poly(C(0x3D3A50), 60, 10, 78, 15, 60, 22);
        ink.Circle(-45, 5, 24, C(0xFFD23F));
        ink.Arc(-52, -16, -60, -40, -72, -44);
        ink.Arc(-40, -18, -36, -42, -26, -48);
        SubjectStrokes.Face(ink, -45, 5, 0.85f);
    }

    internal static void Snail(Ink ink)
    {
        ink.Blob(C(0xB8E07A), -90, 80, -70, 50, -40, 60, 60, 70, 90, 85, 40, 90, -70, 90);
        ink.Line(-72, 55, -82, 15, ink.StrokeWidth);
        ink.Line(-60, 55, -58, 12, ink.StrokeWidth);
        ink.Circle(-83, 12, 6, C(0xB8E07A));
        ink.Circle(-58, 9, 6, C(0xB8E07A));
        ink.Circle(10, 20, 58, C(0xF2994A));
        using var spiral = new SKPath();
        spiral.MoveTo(10, 20);
        // Angle and distance both grow with i, giving a spiral with evenly spaced turns. Sixty
        // steps of 0.3 radians make nearly three turns, ending at distance 54, just inside the
        // shell's 58.
        for (int i = 1; i <= 60; i++)
        {
            double a = i * 0.3;
            double d = i * 0.9;
            spiral.LineTo(10 + (float)(Math.Cos(a) * d), 20 + (float)(Math.Sin(a) * d));
        }

        ink.Stroke(spiral);
        SubjectStrokes.Spots(ink, C(0xFFD23F), 10, 20, 44, 44, 9, 4);
        ink.Eye(-72, 64, 5);
        ink.Smile(-84, 76, 8);
    }
}
