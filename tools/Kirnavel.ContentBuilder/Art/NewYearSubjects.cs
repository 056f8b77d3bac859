/*
 * Draws the snowman, the fir tree and the gift box as fixed sequences of calls on an Ink, later
 * shapes going over earlier ones, so the order of calls is part of each picture. Snowman switches
 * ink.Part as it goes; FirTree and Gift leave it alone and draw under whatever part the caller has
 * set. FirTree also calls Gift, at a small scale, for the presents at its foot.
 */
using SkiaSharp;
using static Kirnavel.ContentBuilder.Art.SubjectStrokes;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>Card subjects of the New Year; drawn like every subject in the box from -100 to 100 (y down).</summary>
internal static class NewYearSubjects
{
    internal static void Snowman(Ink ink)
    {
        ink.Part = FigurePart.Arm;
        ink.Line(-35, 5, -80, -25, ink.StrokeWidth * 1.5f);
        ink.Line(-65, -15, -75, -38, ink.StrokeWidth);
        ink.Line(35, 5, 80, -25, ink.StrokeWidth * 1.5f);
        ink.Line(65, -15, 78, -38, ink.StrokeWidth);
        ink.Part = FigurePart.Body;
        ink.Circle(0, 55, 42, C(0xFFFFFF));
        ink.Circle(0, 5, 32, C(0xFFFFFF));
        for (int i = 0; i < 3; i++)
        {
            ink.Circle(0, 30 + i * 18, 5, C(0x3A8FE0));
        }

        ink.Part = FigurePart.Head;
        ink.Circle(0, -40, 26, C(0xFFFFFF));
        // Back to the body part after the head, because the scarf must lie over the head's lower
        // edge: the head reaches down to y = -14 and the scarf starts at -22.
        ink.Part = FigurePart.Body;
        ink.RoundRect(-30, -22, 60, 12, 5, C(0xE8413C));
        ink.RoundRect(10, -16, 12, 36, 5, C(0xE8413C));
        for (int i = 0; i < 4; i++)
        {
            ink.Line(-24 + i * 14, -22, -20 + i * 14, -10, ink.StrokeWidth * 0.6f);
        }

        ink.Part = FigurePart.Head;
        ink.RoundRect(-26, -68, 52, 8, 3, C(0x3D3A50));
        ink.RoundRect(-18, -98, 36, 32, 3, C(0x3D3A50));
        ink.RoundRect(-18, -76, 36, 6, 1, C(0x46B75A));
        ink.Eye(-9, -46, 5);
        ink.Eye(9, -46, 5);
        ink.Poly(C(0xFF9A2E), -2, -38, 2, -38, 22, -33);
        ink.Smile(0, -30, 12);
        ink.Part = FigurePart.Body;
    }

    internal static void FirTree(Ink ink)
    {
        ink.RoundRect(-10, 70, 20, 22, 3, C(0x8A5A2B));
        var green = new[] { C(0x2E8B57), C(0x3BA66B), C(0x4FBF7A) };
        for (int i = 0; i < 3; i++)
        {
            // Tops fall at -70, -30 and 10 and bases at -10, 30 and 70, so each tier covers the
            // last 20 units of the one above and the lowest base meets the top of the trunk at 70.
            float top = -70 + i * 40, half = 40 + i * 18;
            ink.Poly(green[i], 0, top, half, top + 60, -half, top + 60);
        }

        ink.Arc(-40, 0, 0, 15, 42, -5, ink.StrokeWidth * 1.3f);
        ink.Arc(-62, 48, 0, 65, 60, 40, ink.StrokeWidth * 1.3f);
        var balls = new[] { C(0xE8413C), C(0xFFD23F), C(0x3A8FE0), C(0xFF7AA2) };
        // bx and by are read by the same index, so a ball needs an entry in both; colours repeat
        // after four.
        float[] bx = { -20, 18, -35, 10, 40, -50, -10, 30, 55 };
        float[] by = { -25, -10, 25, 30, 18, 70, 60, 75, 65 };
        for (int i = 0; i < bx.Length; i++)
        {
            ink.Circle(bx[i], by[i], 6, balls[i % 4]);
            ink.Line(bx[i] - 3, by[i] - 2, bx[i] + 3, by[i] - 2, ink.StrokeWidth * 0.4f);
        }

        using var star = SubjectStrokes.StarPath(0, -75, 16, 7, 5);
        ink.Fill(star, C(0xFFD23F));
        SubjectStrokes.Face(ink, 0, 0, 0.6f);
        Gift(ink, 55, 78, 0.2f);
        Gift(ink, -58, 80, 0.18f);
    }

    internal static void Gift(Ink ink, float x, float y, float s)
    {
        // Save and Restore keep the shift and scale inside this call; without them whatever is
        // drawn next would land in the gift's small box.
        ink.Canvas.Save();
        ink.Canvas.Translate(x, y);
        ink.Canvas.Scale(s, s);
        ink.RoundRect(-65, -35, 130, 110, 6, C(0x9B7BE0));
        for (int i = 0; i < 12; i++)
        {
            // Four stars to a row, three rows, the middle row moved 12 to the right: i = 5 gives x
            // = -50 + 32 + 12 = -6 and y = -15 + 32 = 17.
            using var star = SubjectStrokes.StarPath(-50 + (i % 4) * 32 + (i / 4 % 2) * 12, -15 + (i / 4) * 32, 7, 3, 5);
            ink.Fill(star, C(0xFFD23F), ink.StrokeWidth * 0.5f);
        }

        ink.RoundRect(-75, -55, 150, 25, 5, C(0x7E5CD0));
        ink.RoundRect(-12, -55, 24, 130, 2, C(0xE8413C));
        ink.Ellipse(-25, -68, 25, 14, C(0xE8413C), null, 20);
        ink.Ellipse(25, -68, 25, 14, C(0xE8413C), null, -20);
        ink.Circle(0, -62, 9, C(0xFF6B6B));
        ink.RoundRect(30, 15, 30, 20, 3, C(0xFFFFFF));
        ink.Circle(36, 25, 2.5f, C(0xFFFFFF));
        // The face appears only on a large gift: at scale 1 it is drawn, at the tree's 0.2 and
        // 0.18 it is left out.
        if (s > 0.5f)
        {
            SubjectStrokes.Face(ink, -30, 30, 1.1f);
        }

        ink.Canvas.Restore();
    }
}
