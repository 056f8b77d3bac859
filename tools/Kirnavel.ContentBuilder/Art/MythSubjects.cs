/*
 * Paints a dragon, a horse-like animal, a phoenix and a mermaid onto the Ink passed in, from back
 * to front: wings and tails mostly go first, so that trunk and head hide their roots. Ink.Part is
 * switched before each group of strokes and keeps its value afterwards, so the methods end on
 * Body. Horse covers two animals, with the coat colour and a flag choosing between them. Paths
 * built here, including those from StarPath, are disposed here, as Ink only draws them.
 */
using SkiaSharp;
using static Kirnavel.ContentBuilder.Art.SubjectStrokes;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>Card subjects of mythical creatures (the horse also serves the reindeer); drawn like every subject in the box from -100 to 100 (y down).</summary>
internal static class MythSubjects
{
    internal static void Dragon(Ink ink)
    {
        var skin = C(0x46B75A);
        ink.Part = FigurePart.Wing;
        foreach (int side in new[] { -1, 1 })
        {
            using var wing = new SKPath();
            wing.MoveTo(side * 10, -20);
            wing.LineTo(side * 90, -85);
            wing.QuadTo(side * 80, -50, side * 95, -30);
            wing.QuadTo(side * 70, -25, side * 78, 0);
            wing.QuadTo(side * 50, -5, side * 30, 15);
            wing.Close();
            ink.Fill(wing, C(0x8E6CE0));
            // The ribs run from the wing's root to two of the points where its scalloped edge has
            // corners, (95, -30) and (78, 0); move those corners and the ribs must follow.
            ink.Line(side * 10, -20, side * 95, -30, ink.StrokeWidth * 0.6f);
            ink.Line(side * 10, -20, side * 78, 0, ink.StrokeWidth * 0.6f);
        }

        ink.Part = FigurePart.Tail;
        // Arc strokes without filling, so the tail is a thick line in the outline colour and gives
        // no area to paint on a colouring page. Its start lies under the body and its end under
        // the red tip.
        ink.Arc(30, 60, 90, 70, 92, 20, ink.StrokeWidth * 3f);
        ink.Poly(C(0xE8413C), 92, 5, 100, 22, 84, 22);
        ink.Part = FigurePart.Body;
        ink.Ellipse(0, 40, 45, 48, skin);
        ink.Ellipse(0, 48, 26, 34, C(0xFFE08A));
        for (int i = 0; i < 4; i++)
        {
            ink.Line(-22, 28 + i * 12, 22, 28 + i * 12, ink.StrokeWidth * 0.6f);
        }

        SubjectStrokes.Legs(ink, skin, 70, 94, 22, -25, 25);
        ink.Part = FigurePart.Head;
        ink.Circle(0, -40, 36, skin);
        ink.Ellipse(0, -24, 22, 14, C(0x7ED36A));
        // Dot does not write to the part canvas; the pixels there keep the head mark of the shapes
        // beneath.
        ink.Dot(-6, -26, 2.5f);
        ink.Dot(6, -26, 2.5f);
        ink.Poly(C(0xFFFBEA), -22, -68, -30, -95, -10, -72);
        ink.Poly(C(0xFFFBEA), 22, -68, 30, -95, 10, -72);
        ink.Eye(-13, -48, 7);
        ink.Eye(13, -48, 7);
        ink.Smile(0, -14, 12);
        for (int i = 0; i < 4; i++)
        {
            ink.Poly(C(0xE8413C), -5, -78 + i * 0, 0, -86, 5, -78);
        }

        // Part outlives the call, so it is put back for whatever is drawn next with this ink.
        ink.Part = FigurePart.Body;
    }

    /// <summary>
    /// The flag picks the mane colours and the muzzle, then either horn and star or antlers and
    /// harness. Tail, trunk, legs, neck and head are common to both, so a change to them shows in
    /// both animals. After the tail everything is marked as body, head included.
    /// </summary>
    internal static void Horse(Ink ink, SKColor coat, bool unicorn)
    {
        var mane = unicorn ? C(0xFF7AA2) : C(0x6B3E1E);
        var mane2 = unicorn ? C(0x9B7BE0) : C(0x8A5A2B);
        ink.Part = FigurePart.Tail;
        ink.Blob(mane, 62, 5, 92, 20, 96, 60, 80, 40, 66, 25);
        ink.Part = FigurePart.Body;
        ink.Ellipse(20, 28, 55, 32, coat);
        SubjectStrokes.Legs(ink, coat, 40, 92, 16, -15, 5, 40, 60);
        using var neck = new SKPath();
        neck.MoveTo(-20, 20);
        neck.LineTo(-50, -40);
        neck.LineTo(-25, -55);
        neck.LineTo(5, 5);
        neck.Close();
        ink.Fill(neck, coat);
        // Tufts step 6 right and 13 down, along the back of the neck. Their points span 18 in
        // height, more than the step, so neighbours overlap and the row has no gaps.
        for (int i = 0; i < 5; i++)
        {
            ink.Blob(i % 2 == 0 ? mane : mane2, -25 + i * 6, -58 + i * 13, -12 + i * 6, -52 + i * 13, -14 + i * 6, -40 + i * 13, -26 + i * 6, -44 + i * 13);
        }

        ink.Ellipse(-55, -55, 28, 18, coat, null, 25);
        ink.Ellipse(-75, -42, 12, 10, unicorn ? C(0xF7D6E6) : C(0xE8413C), null, 25);
        ink.Eye(-52, -62, 6);
        ink.Smile(-70, -36, 7);
        if (unicorn)
        {
            ink.Poly(C(0xFFD23F), -45, -72, -30, -102, -36, -70);
            for (int i = 0; i < 3; i++)
            {
                ink.Line(-42 + i * 2.5f, -76 - i * 8, -35 + i * 2.5f, -78 - i * 8, ink.StrokeWidth * 0.5f);
            }

            using var star = SubjectStrokes.StarPath(40, 20, 10, 4, 5);
            ink.Fill(star, C(0xFFD23F));
        }
        else
        {
            foreach (int side in new[] { -1, 1 })
            {
                // Each antler starts 14 to one side of x = -48, at -62 or -34. Its stem leans
                // outwards by 12 over a rise of 26, so at y -82 and -91 it is about 5 and 9 out,
                // which is where the two side branches begin.
                float bx = -48 + side * 14;
                ink.Line(bx, -72, bx + side * 12, -98, ink.StrokeWidth * 1.3f);
                ink.Line(bx + side * 5, -82, bx + side * 18, -86, ink.StrokeWidth * 1.1f);
                ink.Line(bx + side * 9, -91, bx + side * 2, -100, ink.StrokeWidth * 1.1f);
            }

            ink.RoundRect(-25, 8, 70, 8, 3, C(0xE8413C));
            for (int i = 0; i < 4; i++)
            {
                // The circles' tops are at y = 17, just under the strap, which ends at 16.
                ink.Circle(-15 + i * 17, 22, 5, C(0xFFD23F), ink.StrokeWidth * 0.6f);
            }
        }
    }

    internal static void Phoenix(Ink ink)
    {
        var flames = new[] { C(0xE8413C), C(0xFF8A3D), C(0xFFD23F) };
        ink.Part = FigurePart.Tail;
        // The lower ends move 3 further right with each feather, which fans the tail out to that
        // side. The remainder wraps five feathers round three colours.
        for (int i = 0; i < 5; i++)
        {
            float x = -30 + i * 15;
            ink.Blob(flames[i % 3], x - 6, 40, x + 6, 40, x + 10 + i * 3, 95, x + i * 3, 85);
            ink.Circle(x + 7 + i * 3, 80, 5, C(0x43C6DB), ink.StrokeWidth * 0.5f);
        }

        ink.Part = FigurePart.Wing;
        foreach (int side in new[] { -1, 1 })
        {
            for (int i = 0; i < 5; i++)
            {
                // Angles go from -60 degrees, which is upwards as y points down, to 28, while the
                // length falls from 70 to 46. The first right-hand tip thus lies near (55, -71),
                // the last near (61, 12). The inner ends stay under the body drawn next.
                float a = -60 + i * 22;
                float len = 70 - i * 6;
                float ex = side * (20 + len * (float)Math.Cos(a * Math.PI / 180));
                float ey = -10 + len * (float)Math.Sin(a * Math.PI / 180);
                ink.Blob(flames[i % 3], side * 15, -15, ex, ey - 8, ex + side * 6, ey + 4, side * 20, 5);
            }
        }

        ink.Part = FigurePart.Body;
        ink.Ellipse(0, 10, 28, 40, C(0xFF8A3D));
        ink.Ellipse(0, 18, 16, 26, C(0xFFD23F));
        ink.Part = FigurePart.Head;
        ink.Circle(0, -45, 22, C(0xE8413C));
        for (int i = 0; i < 3; i++)
        {
            // The colour index starts one further on, so that the first plume is orange against
            // the red head. The middle plume's top point is 8 higher than the others'.
            ink.Blob(flames[(i + 1) % 3], -8 + i * 8, -62, -4 + i * 8, -85 - (i % 2) * 8, 2 + i * 8, -62);
        }

        ink.Eye(-8, -48, 5);
        ink.Eye(8, -48, 5);
        ink.Poly(C(0xFFD23F), -5, -38, 5, -38, 0, -30);
        ink.Part = FigurePart.Body;
    }

    internal static void Mermaid(Ink ink)
    {
        // Filled before a part is chosen, so this length of the tail is marked with the part set
        // on entry; Tail is set later, for the fin alone.
        using var tail = new SKPath();
        tail.MoveTo(-25, 0);
        tail.CubicTo(-30, 40, 0, 55, 30, 70);
        tail.LineTo(40, 60);
        tail.CubicTo(20, 40, 25, 20, 25, 0);
        tail.Close();
        ink.Fill(tail, C(0x2FB5A8));
        for (int row = 0; row < 4; row++)
        {
            for (int k = 0; k < 3; k++)
            {
                // The 5 added per row moves the scales right as they go down, following the tail's
                // bend: row 0 starts at x = -15, row 3 at x = 0.
                float x = -15 + k * 13 + row * 5, y = 8 + row * 13;
                ink.Arc(x - 6, y, x, y + 6, x + 6, y, ink.StrokeWidth * 0.5f);
            }
        }

        ink.Part = FigurePart.Tail;
        ink.Blob(C(0x43C6DB), 30, 62, 70, 45, 80, 70, 60, 90, 35, 80);
        ink.Line(40, 68, 68, 55, ink.StrokeWidth * 0.5f);
        ink.Line(42, 74, 68, 80, ink.StrokeWidth * 0.5f);
        ink.Part = FigurePart.Body;
        // The hair precedes torso and head so that it frames them from behind, and it is marked as
        // body, not head.
        ink.Blob(C(0xE8413C), -45, -60, 0, -95, 45, -60, 50, 10, 25, -30, -25, -30, -50, 10);
        ink.Ellipse(0, -15, 24, 22, C(0xFFD9B8));
        ink.Ellipse(-10, -10, 9, 7, C(0xB48AD9));
        ink.Ellipse(10, -10, 9, 7, C(0xB48AD9));
        ink.Part = FigurePart.Head;
        ink.Circle(0, -52, 28, C(0xFFD9B8));
        SubjectStrokes.Face(ink, 0, -52, 1f);
        using var starfish = SubjectStrokes.StarPath(-28, -78, 10, 4, 5);
        ink.Fill(starfish, C(0xFFD23F));
        ink.Part = FigurePart.Body;
        // The bubbles rise to the right and grow, from radius 4 at y = 30 to radius 8 at y = -10.
        for (int i = 0; i < 3; i++)
        {
            ink.Circle(-70 + i * 10, 30 - i * 20, 4 + i * 2, C(0xDDF3FF), ink.StrokeWidth * 0.6f);
        }
    }
}
