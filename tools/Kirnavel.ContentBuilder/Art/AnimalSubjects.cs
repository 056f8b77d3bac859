/*
 * Draws each animal as a stack of shapes on the Ink it is given, from back to front, so the order
 * of calls decides what stays visible. Nothing is kept between calls except what is set on the
 * ink. Part labels the shapes that follow and stays in force until it is set again. The methods
 * that change it finish on Body, and Bear, Owl and Fish depend on that, because they draw their
 * first shapes without setting it. Shared pieces such as legs and faces come from SubjectStrokes.
 */
using Kirnavel.ContentBuilder.Build;
using SkiaSharp;
using static Kirnavel.ContentBuilder.Art.SubjectStrokes;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>Card subjects of animals of the farm, the wild and the home; drawn like every subject in the box from -100 to 100 (y down).</summary>
internal static class AnimalSubjects
{
    internal static void Cat(Ink ink, SKColor fur, bool small)
    {
        // The small cat is the same drawing at 85 percent, lines included, because the whole
        // canvas is scaled. The Restore at the end must stay paired with this Save, or later
        // drawing would shrink too.
        float s = small ? 0.85f : 1f;
        ink.Canvas.Save();
        ink.Canvas.Scale(s, s);
        ink.Part = FigurePart.Tail;
        ink.Arc(40, 60, 95, 40, 70, -20, ink.StrokeWidth * 5f);
        ink.Arc(40, 60, 95, 40, 70, -20, ink.StrokeWidth * 3f);
        ink.Part = FigurePart.Body;
        ink.Ellipse(0, 45, 50, 42, fur);
        ink.Ellipse(0, 55, 28, 28, C(0xFFF1DC));
        // Three stripes on each flank, each 6 units further in and 12 lower than the last. The
        // right side is the left with x negated: for i = 2 they start at (-33, 49) and (33, 49).
        for (int i = 0; i < 3; i++)
        {
            ink.Arc(-45 + i * 6, 25 + i * 12, -32 + i * 6, 30 + i * 12, -40 + i * 6, 40 + i * 12);
            ink.Arc(45 - i * 6, 25 + i * 12, 32 - i * 6, 30 + i * 12, 40 - i * 6, 40 + i * 12);
        }

        SubjectStrokes.Legs(ink, fur, 70, 92, 18, -22, 22);
        // The ears come before the head, so the head's ellipse hides their bases and only the tips
        // stand out.
        ink.Part = FigurePart.Ear;
        ink.Poly(fur, -45, -40, -40, -85, -12, -58);
        ink.Poly(fur, 45, -40, 40, -85, 12, -58);
        ink.Poly(C(0xF7A8B8), -38, -50, -36, -72, -20, -56);
        ink.Poly(C(0xF7A8B8), 38, -50, 36, -72, 20, -56);
        ink.Part = FigurePart.Body;
        ink.Ellipse(0, -30, 48, 40, fur);
        // Three slanted strokes on the forehead, starting at x = -16, -8 and 0 and each leaning 4
        // units to the right.
        for (int i = -1; i <= 1; i++)
        {
            ink.Line(-8 + i * 8, -68, -4 + i * 8, -56, ink.StrokeWidth * 0.8f);
        }

        SubjectStrokes.Face(ink, 0, -30, 1.4f);
        ink.Poly(C(0xF58FA0), -4, -24, 4, -24, 0, -19);
        // Multiplying x by -1 and 1 mirrors the whiskers about the middle of the face, so both
        // sides change together.
        foreach (int side in new[] { -1, 1 })
        {
            ink.Line(side * 18, -20, side * 48, -26, ink.StrokeWidth * 0.6f);
            ink.Line(side * 18, -16, side * 48, -14, ink.StrokeWidth * 0.6f);
        }

        // Only the small cat gets the blue ball with its strands. It is drawn inside the scaled
        // canvas, so its coordinates shrink with the cat.
        if (small)
        {
            ink.Circle(-78, 70, 20, C(0x7EC8E3));
            ink.Arc(-95, 62, -78, 50, -60, 66, ink.StrokeWidth * 0.7f);
            ink.Arc(-92, 78, -78, 88, -62, 76, ink.StrokeWidth * 0.7f);
            ink.Arc(-80, 52, -70, 70, -82, 90, ink.StrokeWidth * 0.7f);
        }

        ink.Canvas.Restore();
    }

    internal static void Duck(Ink ink)
    {
        // Four ripples 45 units wide run from -90 to 90, each starting where the one before ends.
        // They come first so that the duck sits in front of the water.
        for (int i = 0; i < 4; i++)
        {
            ink.Arc(-90 + i * 45, 85, -68 + i * 45, 75, -45 + i * 45, 85);
        }

        ink.Blob(C(0xFFD84A), -70, 30, -40, 0, 30, 5, 70, 20, 75, 55, 30, 80, -40, 75);
        ink.Ellipse(5, 40, 32, 20, C(0xFFC21C), null, -10);
        for (int i = 0; i < 3; i++)
        {
            ink.Arc(-20 + i * 14, 35, -14 + i * 14, 52, -6 + i * 14, 35, ink.StrokeWidth * 0.7f);
        }

        // The neck bridges body and head. It has the body's colour and a line width of 0, and it
        // covers part of the body's outline; the head's circle then covers its upper part.
        ink.Ellipse(32, 8, 22, 26, C(0xFFD84A), 0);
        ink.Circle(42, -15, 34, C(0xFFD84A));
        ink.Blob(C(0xFF9A2E), 64, -12, 97, -10, 100, 0, 66, 0);
        ink.Line(68, -6, 97, -5, ink.StrokeWidth * 0.6f);
        ink.Eye(46, -25, 7);
        ink.Ellipse(30, -8, 5, 3, C(0xF58FA0), 0);
        ink.Blob(C(0xFFD84A), 36, -48, 42, -62, 48, -50, 54, -60, 54, -44);
    }

    internal static void Lion(Ink ink)
    {
        var fur = C(0xF2B441);
        ink.Part = FigurePart.Tail;
        SubjectStrokes.Tail(ink, 55, 30, 95, -10, C(0xB5651D));
        ink.Part = FigurePart.Body;
        ink.Ellipse(15, 35, 60, 38, fur);
        SubjectStrokes.Legs(ink, fur, 50, 92, 18, -25, 0, 35, 58);
        ink.Part = FigurePart.Head;
        // Sixteen tufts, 22.5 degrees apart, sit 40 units from the head's centre, each turned so
        // that its long side points outward. For i = 4 the tuft is at (-35, 15), turned by 90
        // degrees. An even count keeps the two colours alternating where the ring closes.
        for (int i = 0; i < 16; i++)
        {
            double a = i * Math.PI * 2 / 16;
            ink.Ellipse(-35 + (float)Math.Cos(a) * 40, -25 + (float)Math.Sin(a) * 40, 18, 11,
                i % 2 == 0 ? C(0xC8702A) : C(0xE08A2E), null, (float)(a * 180 / Math.PI));
        }

        // Drawn over the mane with a radius of 36, while the tufts reach from 22 to 58, so the
        // outer 22 units remain as a fringe.
        ink.Circle(-35, -25, 36, fur);
        ink.Part = FigurePart.Ear;
        ink.Circle(-60, -55, 10, fur);
        ink.Circle(-10, -55, 10, fur);
        ink.Part = FigurePart.Head;
        SubjectStrokes.Face(ink, -35, -28, 1.3f);
        ink.Poly(C(0x8A4B2A), -40, -20, -30, -20, -35, -14);
        ink.Part = FigurePart.Body;
        ink.Ellipse(25, 35, 18, 12, C(0xFFE3A8), ink.StrokeWidth * 0.6f);
    }

    internal static void Elephant(Ink ink)
    {
        var skin = C(0xA7B4C6);
        ink.Part = FigurePart.Tail;
        ink.Arc(70, 10, 95, 20, 92, 45, ink.StrokeWidth * 1.4f);
        ink.Part = FigurePart.Body;
        ink.Ellipse(15, 20, 70, 48, skin);
        SubjectStrokes.Legs(ink, skin, 40, 92, 24, -30, 0, 35, 62);
        ink.Part = FigurePart.Head;
        ink.Circle(-45, -25, 38, skin);
        // The ear lies over the head and has its own label, so Part must return to Head before the
        // trunk. The spots share the ear's centre and stay within smaller extents than its
        // ellipse.
        ink.Part = FigurePart.Ear;
        ink.Ellipse(-15, -25, 30, 38, C(0x9AA8BC));
        SubjectStrokes.Spots(ink, C(0xF3B6C8), -15, -25, 24, 30, 7, 4);
        ink.Part = FigurePart.Head;
        using var trunk = new SKPath();
        // One edge curves down from the face to the tip, a short line crosses the tip, and a
        // second curve runs back up. Close joins the two ends at the face.
        trunk.MoveTo(-70, -20);
        trunk.QuadTo(-100, 20, -80, 55);
        trunk.LineTo(-66, 52);
        trunk.QuadTo(-82, 20, -55, -5);
        trunk.Close();
        ink.Fill(trunk, skin);
        // Wrinkles step 12 down and 2 to the right to follow the trunk; the last runs from (-82,
        // 41) to (-64, 39).
        for (int i = 0; i < 4; i++)
        {
            ink.Arc(-88 + i * 2, 5 + i * 12, -80 + i * 2, 9 + i * 12, -70 + i * 2, 3 + i * 12, ink.StrokeWidth * 0.6f);
        }

        ink.Poly(C(0xFFFBEA), -58, -5, -75, 10, -70, 12, -52, 0);
        SubjectStrokes.Face(ink, -45, -32, 1.2f);
        ink.Part = FigurePart.Body;
        // The blanket and its spots share a centre near (17, 19), so they have to be moved
        // together.
        ink.RoundRect(-5, 5, 45, 28, 8, C(0xE85D75));
        SubjectStrokes.Spots(ink, C(0xFFD23F), 17, 19, 20, 11, 5, 3);
    }

    internal static void Giraffe(Ink ink, DeterministicRandom r)
    {
        var fur = C(0xF5C84C);
        ink.Part = FigurePart.Tail;
        ink.Arc(70, 30, 92, 45, 88, 70, ink.StrokeWidth * 1.2f);
        ink.Part = FigurePart.Body;
        // Here the legs come before the body, unlike in the other animals with legs, so the body's
        // ellipse hides their tops.
        SubjectStrokes.Legs(ink, fur, 45, 92, 14, 5, 25, 50, 70);
        ink.Ellipse(38, 35, 45, 25, fur);
        using var neck = new SKPath();
        neck.MoveTo(5, 30);
        neck.LineTo(-30, -55);
        neck.LineTo(-10, -62);
        neck.LineTo(28, 20);
        neck.Close();
        ink.Fill(neck, fur);
        // The mane's five short strokes straddle the right edge of the neck, moving 4 right and 5
        // down each time, from y = -58 to -38 at their left ends.
        for (int i = 0; i < 5; i++)
        {
            ink.Line(-12 + i * 4, -58 + i * 5, -4 + i * 4, -60 + i * 5, ink.StrokeWidth * 2f);
        }

        ink.Ellipse(-28, -65, 26, 18, fur, null, -15);
        ink.Ellipse(-48, -58, 12, 9, C(0xF0B07A), null, -15);
        ink.Line(-22, -82, -24, -95, ink.StrokeWidth);
        ink.Line(-10, -80, -8, -93, ink.StrokeWidth);
        ink.Circle(-24, -97, 4, C(0x8A5A2B));
        ink.Circle(-8, -95, 4, C(0x8A5A2B));
        ink.Eye(-24, -70, 5);
        ink.Smile(-44, -54, 8);
        // The first six patches climb the neck and the other eight scatter over the body. For i =
        // 3, t is 0.5, which puts the patch at x = -10 give or take 4, and y = -15.
        for (int i = 0; i < 14; i++)
        {
            // Both values are drawn even when the neck case replaces them. The order and number of
            // draws matter: adding or dropping one moves all later patches and whatever the caller
            // draws from r next.
            float x = r.Range(-5, 75), y = r.Range(20, 50);
            if (i < 6)
            {
                float t = i / 6f;
                x = 5 - 30 * t + r.Range(-4, 4);
                y = 20 - 70 * t;
            }

            ink.Blob(C(0xB5651D), x - 5, y - 4, x + 4, y - 6, x + 6, y + 3, x - 2, y + 6, x - 7, y + 2);
        }
    }

    internal static void Bear(Ink ink, SKColor fur, bool teddy)
    {
        ink.Ellipse(0, 45, 52, 45, fur);
        ink.Ellipse(0, 52, 30, 28, C(0xF3D9B1));
        SubjectStrokes.Legs(ink, fur, 70, 94, 26, -28, 28);
        ink.Part = FigurePart.Arm;
        ink.Ellipse(-50, 30, 14, 26, fur, null, 30);
        ink.Ellipse(50, 30, 14, 26, fur, null, -30);
        // Ears go under the head. Their centres are about 49.5 units from the head's centre and
        // its radius is 44, so the head cuts off the lower inner part of each.
        ink.Part = FigurePart.Ear;
        ink.Circle(-36, -62, 16, fur);
        ink.Circle(36, -62, 16, fur);
        ink.Circle(-36, -62, 8, C(0xF3D9B1));
        ink.Circle(36, -62, 8, C(0xF3D9B1));
        ink.Part = FigurePart.Body;
        ink.Circle(0, -28, 44, fur);
        ink.Ellipse(0, -14, 18, 13, C(0xF3D9B1));
        ink.Ellipse(0, -20, 6, 4, C(0x4A2C1A));
        ink.Eye(-16, -38, 6);
        ink.Eye(16, -38, 6);
        ink.Smile(0, -10, 10);
        // The paw pads sit at x = -28 and 28, the same positions passed to Legs, and must move
        // with them.
        foreach (int side in new[] { -1, 1 })
        {
            ink.Circle(side * 28, 90, 7, C(0xF3D9B1), ink.StrokeWidth * 0.6f);
        }

        if (teddy)
        {
            // Sewn-on patch with stitches, and a bow tie.
            ink.RoundRect(12, 30, 20, 20, 4, C(0x7EC8E3));
            using var dashes = ink.StrokePaint(ink.StrokeWidth * 0.5f);
            dashes.PathEffect = SKPathEffect.CreateDash(new[] { 3f, 3f }, 0);
            // The stitches run 3 units inside the patch's edge. The dash lengths are in drawing
            // units, so they grow and shrink with the canvas scale.
            ink.Canvas.DrawRect(15, 33, 14, 14, dashes);
            ink.Poly(C(0xE8413C), 0, 12, -22, 2, -22, 22);
            ink.Poly(C(0xE8413C), 0, 12, 22, 2, 22, 22);
            // The knot is drawn after the two triangles to cover the point at (0, 12) where their
            // tips meet.
            ink.Circle(0, 12, 5, C(0xFFD23F));
            ink.Line(0, 60, 0, 85, ink.StrokeWidth * 0.5f);
        }
    }

    internal static void Puppy(Ink ink)
    {
        var fur = C(0xF3D9B1);
        ink.Part = FigurePart.Tail;
        ink.Arc(40, 40, 80, 20, 72, -10, ink.StrokeWidth * 2.5f);
        ink.Part = FigurePart.Body;
        ink.Ellipse(10, 45, 50, 38, fur);
        ink.Ellipse(30, 35, 18, 14, C(0xB5651D), ink.StrokeWidth * 0.6f);
        SubjectStrokes.Legs(ink, fur, 65, 92, 18, -20, 5, 30, 48);
        ink.Circle(-30, -25, 38, fur);
        // Unlike the cat's and the bear's, these ears follow the head and so hang over its sides.
        // Their tilts are mirrored about x = -30, the line on which the face and collar are
        // centred too.
        ink.Part = FigurePart.Ear;
        ink.Ellipse(-62, -15, 13, 28, C(0xB5651D), null, 15);
        ink.Ellipse(2, -15, 13, 28, C(0xB5651D), null, -15);
        ink.Part = FigurePart.Body;
        ink.Ellipse(-30, -8, 16, 11, C(0xFFFFFF));
        ink.Ellipse(-30, -14, 6, 4, C(0x3D3A50));
        ink.Eye(-44, -32, 6);
        ink.Eye(-16, -32, 6);
        ink.Smile(-30, -4, 10);
        ink.Ellipse(-28, 4, 5, 6, C(0xF58FA0), ink.StrokeWidth * 0.6f);
        ink.RoundRect(-52, 10, 44, 8, 3, C(0xE8413C));
        ink.Circle(-30, 22, 6, C(0xFFD23F));
        ink.Blob(C(0xFFFFFF), 55, 80, 65, 72, 90, 72, 98, 80, 90, 88, 65, 88);
    }

    internal static void Bunny(Ink ink)
    {
        var fur = C(0xF4F0FA);
        ink.Part = FigurePart.Tail;
        ink.Circle(55, 55, 14, C(0xFFFFFF));
        ink.Part = FigurePart.Body;
        ink.Ellipse(15, 45, 48, 42, fur);
        ink.Ellipse(15, 55, 25, 25, C(0xFFE3EC));
        SubjectStrokes.Legs(ink, fur, 72, 92, 26, -10, 40);
        // The ears get numbers 0 and 2, from side + 1, which keeps the value valid for a byte.
        // They lean outward, which brings their lower ends close together, at about x = -34 and
        // -16. The number stays on the ink, so it is set back to 0 after the loop.
        foreach (int side in new[] { -1, 1 })
        {
            // The ears touch: numbered, they stay two.
            (ink.Part, ink.PartNumber) = (FigurePart.Ear, (byte)(side + 1));
            ink.Ellipse(-25 + side * 16, -75, 12, 34, fur, null, side * 12);
            ink.Ellipse(-25 + side * 16, -75, 6, 24, C(0xF7A8B8), null, side * 12);
        }

        (ink.Part, ink.PartNumber) = (FigurePart.Body, 0);

        ink.Circle(-25, -25, 36, fur);
        SubjectStrokes.Face(ink, -25, -25, 1.2f);
        ink.Poly(C(0xF58FA0), -29, -18, -21, -18, -25, -13);
        // The teeth are one white block that the next line splits down the middle at x = -25.
        ink.Poly(C(0xFFFFFF), -30, -8, -20, -8, -20, 0, -30, 0);
        ink.Line(-25, -8, -25, 0, ink.StrokeWidth * 0.5f);
        ink.Poly(C(0xFF8A3D), -85, 40, -60, 30, -92, 85);
        ink.Blob(C(0x5DBB46), -70, 30, -60, 15, -55, 28, -48, 18, -55, 34);
    }

    internal static void Owl(Ink ink)
    {
        ink.RoundRect(-95, 78, 190, 14, 7, C(0x8A5A2B));
        ink.Ellipse(0, 15, 60, 72, C(0x9A6336));
        ink.Ellipse(0, 35, 38, 45, C(0xF3D9B1));
        // Four rows of three feather marks. Each mark is 16 wide on a spacing of 18, so a row
        // spans -26 to 26 with gaps of 2, inside the pale belly.
        for (int row = 0; row < 4; row++)
        {
            for (int k = -1; k <= 1; k++)
            {
                ink.Arc(k * 18 - 8, 10 + row * 16, k * 18, 18 + row * 16, k * 18 + 8, 10 + row * 16, ink.StrokeWidth * 0.6f);
            }
        }

        ink.Part = FigurePart.Wing;
        ink.Ellipse(-55, 25, 16, 40, C(0x7B4A26), null, 15);
        ink.Ellipse(55, 25, 16, 40, C(0x7B4A26), null, -15);
        ink.Part = FigurePart.Body;
        ink.Poly(C(0x9A6336), -50, -40, -45, -78, -22, -52);
        ink.Poly(C(0x9A6336), 50, -40, 45, -78, 22, -52);
        foreach (int side in new[] { -1, 1 })
        {
            // Circles go from large to small, since each would hide a smaller one drawn before it.
            // With radius 22 at x = -22 and 22, the yellow rings just touch in the middle.
            ink.Circle(side * 22, -25, 22, C(0xFFD23F));
            ink.Circle(side * 22, -25, 15, C(0xFFFFFF));
            ink.Eye(side * 22, -25, 10);
        }

        ink.Poly(C(0xFF9A2E), -7, -8, 7, -8, 0, 6);
        // The toes come last so that they lie over the branch, which was drawn first, and the owl
        // seems to grip it.
        for (int i = 0; i < 3; i++)
        {
            ink.Ellipse(-15 + i * 15, 82, 5, 7, C(0xFF9A2E), ink.StrokeWidth * 0.6f);
        }
    }

    internal static void Fish(Ink ink)
    {
        for (int i = 0; i < 4; i++)
        {
            ink.Circle(-70 + i * 8, -60 - i * 12, 4 + i * 1.5f, C(0xDDF3FF), ink.StrokeWidth * 0.6f);
        }

        // Tail and fins come before the body, which covers their roots: the tail's point is at x =
        // 55 and the body reaches 60.
        ink.Part = FigurePart.Tail;
        ink.Poly(C(0xFF8A3D), 55, 0, 98, -40, 88, 0, 98, 40);
        ink.Part = FigurePart.Fin;
        ink.Poly(C(0xFFB05C), -5, -45, 20, -70, 35, -40);
        ink.Poly(C(0xFFB05C), 0, 42, 20, 65, 30, 40);
        ink.Part = FigurePart.Body;
        ink.Ellipse(-5, 0, 65, 45, C(0xFFA33D));
        for (int col = 0; col < 4; col++)
        {
            for (int row = -2; row <= 2; row++)
            {
                float x = -5 + col * 14, y = row * 14 + (col % 2) * 7;
                // Odd columns are shifted down by 7, so their lowest scale would be at y = 35. The
                // limit narrows from 34 to 28 toward the tail, which drops exactly those and keeps
                // the scales inside the body.
                if (Math.Abs(y) > 34 - col * 2)
                {
                    continue;
                }

                ink.Arc(x - 7, y - 6, x + 3, y, x - 7, y + 6, ink.StrokeWidth * 0.6f);
            }
        }

        ink.Arc(-30, -38, -20, 0, -30, 38);
        ink.Eye(-42, -10, 9);
        ink.Smile(-52, 15, 10);
        ink.Ellipse(-15, 12, 10, 6, C(0xFFD23F), ink.StrokeWidth * 0.6f, 30);
    }
}
