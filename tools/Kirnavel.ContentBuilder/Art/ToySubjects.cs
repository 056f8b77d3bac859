/*
 * Paints a ball, a house and a sailing boat from layered shapes, each method standing alone with
 * fixed coordinates and a fixed order from back to front. Repeated details such as bricks, roof
 * tiles, waves and portholes come from loops whose steps are matched to the shape they lie on, so
 * resizing a wall, roof or sail means adjusting the loop as well. Faces and the star are borrowed
 * from SubjectStrokes.
 */
using SkiaSharp;
using static Kirnavel.ContentBuilder.Art.SubjectStrokes;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>Card subjects of toys and the home; drawn like every subject in the box from -100 to 100 (y down).</summary>
internal static class ToySubjects
{
    internal static void Ball(Ink ink)
    {
        ink.Circle(0, 5, 75, C(0xFFFFFF));
        var colors = new[] { C(0xE8413C), C(0x3A8FE0), C(0xFFD23F), C(0x46B75A), C(0xA35CD6), C(0xFF8A3D) };
        for (int i = 0; i < 6; i++)
        {
            using var wedge = new SKPath();
            float a0 = i * 60, a1 = a0 + 30;
            wedge.MoveTo(0, 5);
            // The rectangle is the bounding box of the white ball (centre (0, 5), radius 75).
            // Passing false joins the centre to the start of the arc with a line, which makes a
            // closed wedge. Each covers 30 of every 60 degrees, so white shows between the
            // colours.
            wedge.ArcTo(new SKRect(-75, -70, 75, 80), a0, 30, false);
            wedge.Close();
            ink.Fill(wedge, colors[i]);
            _ = a1;
        }

        // Covers the point where the six wedge tips meet and gives the star a plain ground.
        ink.Circle(0, 5, 22, C(0xFFFFFF));
        using var star = SubjectStrokes.StarPath(0, 5, 18, 8, 5);
        ink.Fill(star, C(0xFFD23F));
        ink.Ellipse(-35, -35, 14, 8, C(0xFFFFFF), ink.StrokeWidth * 0.5f, -40);
    }

    internal static void House(Ink ink)
    {
        // The chimney is painted before the roof, whose slope then covers its lower end.
        ink.RoundRect(30, -85, 18, 40, 2, C(0xB5651D));
        for (int i = 0; i < 3; i++)
        {
            ink.Circle(45 + i * 12, -95 - i * 8, 6 + i * 2, C(0xFFFFFF));
        }

        ink.RoundRect(-70, -20, 140, 110, 4, C(0xFFE08A));
        for (int row = 0; row < 5; row++)
        {
            for (int col = 0; col < 7; col++)
            {
                float x = -70 + col * 20 + (row % 2) * 10;
                // Odd rows are shifted by half a step, so their last brick would cross the wall's
                // right edge at 70: in row 1, column 6, x = 60 and 76 > 70. In even rows column 6
                // has x = 50 and stays.
                if (x + 16 > 70)
                {
                    continue;
                }

                ink.RoundRect(x + 2, -14 + row * 20, 16, 8, 2, C(0xF7C66A), ink.StrokeWidth * 0.4f);
            }
        }

        ink.Poly(C(0xE8413C), -85, -15, 0, -85, 85, -15);
        for (int row = 0; row < 3; row++)
        {
            // Each higher row loses one tile at both ends, giving 7, 5 and 3 tiles as the roof
            // narrows.
            for (int k = -3 + row; k <= 3 - row; k++)
            {
                ink.Arc(k * 20 - 10, -22 - row * 20, k * 20, -14 - row * 20, k * 20 + 10, -22 - row * 20, ink.StrokeWidth * 0.6f);
            }
        }

        ink.RoundRect(-15, 25, 30, 65, 14, C(0x8A5A2B));
        ink.Circle(8, 60, 3, C(0xFFD23F));
        // side mirrors the window and its three flowers around the door, with centres at x -45 and
        // 45.
        foreach (int side in new[] { -1, 1 })
        {
            ink.RoundRect(side * 45 - 16, 10, 32, 32, 3, C(0xBFE8FF));
            ink.Line(side * 45, 10, side * 45, 42, ink.StrokeWidth * 0.6f);
            ink.Line(side * 45 - 16, 26, side * 45 + 16, 26, ink.StrokeWidth * 0.6f);
            for (int i = 0; i < 3; i++)
            {
                ink.Circle(side * 45 - 12 + i * 12, 48, 5, i % 2 == 0 ? C(0xFF7AA2) : C(0xFFD23F), ink.StrokeWidth * 0.5f);
            }
        }

        ink.Circle(0, -40, 12, C(0xBFE8FF));
        SubjectStrokes.Face(ink, 0, -40, 0.5f);
    }

    internal static void Boat(Ink ink)
    {
        for (int i = 0; i < 5; i++)
        {
            // The step of 42 equals the length of a wave, so each begins where the last one ended:
            // the first runs from -100 to -58.
            ink.Arc(-100 + i * 42, 88, -79 + i * 42, 76, -58 + i * 42, 88);
        }

        // The mast ends at y 40, below the hull's top edge at 35, so the hull painted later covers
        // its foot.
        ink.Line(0, 40, 0, -95, ink.StrokeWidth * 1.5f);
        ink.Poly(C(0xFFFFFF), 6, -88, 6, 30, 75, 30);
        ink.Poly(C(0xFFD23F), -6, -70, -6, 30, -60, 30);
        for (int i = 0; i < 3; i++)
        {
            // 38 + i * 25 is the distance below the sail's tip at y -88, and 0.58 is how far the
            // slanted edge moves out per unit (69 / 118). For i = 0 the seam ends at x 6 + 22 =
            // 28, right on that edge.
            ink.Line(6, -50 + i * 25, 6 + (38 + i * 25) * 0.58f, -50 + i * 25, ink.StrokeWidth * 0.5f);
        }

        ink.Poly(C(0xE8413C), 0, -95, 30, -88, 0, -80);
        ink.Poly(C(0x3A8FE0), -85, 35, 85, 35, 60, 78, -60, 78);
        ink.Line(-78, 50, 78, 50, ink.StrokeWidth * 0.7f);
        for (int i = 0; i < 4; i++)
        {
            ink.Circle(-45 + i * 30, 63, 7, C(0xBFE8FF));
        }

        // Placed on the white sail, whose slanted edge is at about x 54 at this height; the face
        // reaches to about 53.
        SubjectStrokes.Face(ink, 40, -5, 0.7f);
    }
}
