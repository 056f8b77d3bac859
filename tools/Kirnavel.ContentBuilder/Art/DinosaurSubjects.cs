/*
 * Paints four dinosaurs from coordinates written into the calls, straight onto the Ink passed in.
 * Shapes go down back to front, so the order of the calls decides what covers what. Ink.Part stays
 * set until it is changed: Tyrannosaurus, Triceratops and Diplodocus switch it as they go and end
 * on Body, while Stegosaurus leaves it alone and is marked with the part it was handed.
 */
using Kirnavel.ContentBuilder.Build;
using SkiaSharp;
using static Kirnavel.ContentBuilder.Art.SubjectStrokes;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>Card subjects of dinosaurs; drawn like every subject in the box from -100 to 100 (y down).</summary>
internal static class DinosaurSubjects
{
    internal static void Tyrannosaurus(Ink ink)
    {
        var skin = C(0x5DBB46);
        ink.Part = FigurePart.Tail;
        ink.Blob(skin, 10, 0, 60, 30, 98, 70, 90, 78, 40, 55, 0, 50);
        ink.Part = FigurePart.Body;
        SubjectStrokes.Legs(ink, skin, 40, 92, 22, -10, 25);
        ink.Blob(skin, -40, -20, 10, -30, 40, 10, 20, 55, -25, 50, -40, 20);
        ink.Ellipse(-5, 25, 18, 25, C(0xC8EBA0));
        // The lines lie at y 10, 20, 30 and 40. At the outer two the belly ellipse reaches 14.4 to
        // either side of x = -5 and the lines reach 13, so a narrower belly would leave their ends
        // sticking out.
        for (int i = 0; i < 4; i++)
        {
            ink.Line(-18, 10 + i * 10, 8, 10 + i * 10, ink.StrokeWidth * 0.5f);
        }

        ink.Part = FigurePart.Arm;
        ink.Line(-30, 5, -48, 15, ink.StrokeWidth * 2f);
        ink.Part = FigurePart.Head;
        ink.Blob(skin, -75, -75, -20, -85, 5, -55, -10, -30, -60, -30, -85, -45);
        using var mouth = new SKPath();
        mouth.MoveTo(-80, -45);
        mouth.LineTo(-15, -42);
        ink.Stroke(mouth);
        // Teeth are 10 wide and step by 10, so they join from x -75 to -15, where the mouth line
        // ends; drawn after it, they cover it where they overlap.
        for (int i = 0; i < 6; i++)
        {
            ink.Poly(C(0xFFFFFF), -75 + i * 10, -45, -70 + i * 10, -37, -65 + i * 10, -45);
        }

        ink.Eye(-35, -66, 7);
        ink.Ellipse(-70, -62, 3, 2, C(0x2A2430), 0);
        ink.Part = FigurePart.Body;
        for (int i = 0; i < 6; i++)
        {
            ink.Poly(C(0x46B75A), -20 + i * 16, -28 + i * 12, -12 + i * 16, -40 + i * 12, -4 + i * 16, -22 + i * 12);
        }

        SubjectStrokes.Spots(ink, C(0x3F9A3A), 50, 45, 20, 10, 4, 4);
    }

    internal static void Triceratops(Ink ink)
    {
        var skin = C(0x6FA8DC);
        ink.Part = FigurePart.Tail;
        ink.Blob(skin, 60, 10, 98, 40, 60, 45);
        ink.Part = FigurePart.Body;
        ink.Ellipse(15, 20, 62, 40, skin);
        SubjectStrokes.Legs(ink, skin, 40, 92, 22, -25, 5, 35, 60);
        SubjectStrokes.Spots(ink, C(0x4A86C5), 20, 10, 45, 22, 7, 5);
        ink.Part = FigurePart.Head;
        ink.Circle(-55, -20, 42, C(0xF4A340));
        // Nine knobs 27 degrees apart, from 126 to 342 degrees. With y down that runs from lower
        // left over the top to the right, leaving the lower right of the frill bare.
        for (int i = 0; i < 9; i++)
        {
            double a = Math.PI * 0.7 + i * Math.PI * 1.2 / 8;
            ink.Circle(-55 + (float)Math.Cos(a) * 40, -20 + (float)Math.Sin(a) * 40, 6, C(0xFFD23F), ink.StrokeWidth * 0.6f);
        }

        ink.Ellipse(-60, 0, 30, 25, skin);
        ink.Poly(C(0xFFFBEA), -72, -12, -88, -50, -62, -20);
        ink.Poly(C(0xFFFBEA), -52, -14, -48, -52, -40, -16);
        ink.Poly(C(0xFFFBEA), -86, 4, -102, -8, -84, -6);
        ink.Eye(-62, -6, 6);
        ink.Smile(-72, 12, 12);
        ink.Part = FigurePart.Body;
    }

    internal static void Stegosaurus(Ink ink)
    {
        var skin = C(0xB48AD9);
        for (int i = 0; i < 7; i++)
        {
            // The sine lifts the row into an arch: the first and last plates get y = -20, the
            // middle one (i = 3) y = -52. The 6.0 matters, as integer division would flatten the
            // row.
            float x = -50 + i * 17, y = -20 - (float)Math.Sin(i / 6.0 * Math.PI) * 32;
            ink.Poly(C(0xF58F5A), x - 10, y + 25, x - 4, y - 12, x + 4, y - 18, x + 10, y + 25);
            ink.Line(x, y - 10, x, y + 18, ink.StrokeWidth * 0.5f);
        }

        // Comes after the plates so that the back hides the lower ends of the outer ones.
        ink.Blob(skin, -70, 20, -30, -25, 40, -25, 80, 10, 98, 30, 50, 50, -40, 55);
        ink.Poly(C(0xFFFBEA), 88, 22, 102, 8, 95, 28);
        ink.Poly(C(0xFFFBEA), 84, 30, 100, 42, 86, 38);
        SubjectStrokes.Legs(ink, skin, 40, 92, 20, -40, -15, 30, 55);
        ink.Ellipse(-75, 15, 26, 18, skin);
        ink.Eye(-80, 10, 5);
        ink.Smile(-88, 22, 8);
        SubjectStrokes.Spots(ink, C(0x9A6CC6), 5, 15, 45, 18, 8, 4);
    }

    internal static void Diplodocus(Ink ink, DeterministicRandom r)
    {
        var skin = C(0xF2994A);
        using var neckTail = new SKPath();
        neckTail.MoveTo(-20, 20);
        neckTail.CubicTo(-50, -10, -55, -60, -70, -78);
        neckTail.LineTo(-55, -84);
        neckTail.CubicTo(-35, -60, -20, -30, 10, 0);
        neckTail.Close();
        // Filled before a part is chosen, so the neck is marked with the part set on entry.
        ink.Fill(neckTail, skin);
        ink.Part = FigurePart.Tail;
        ink.Blob(skin, 40, 20, 80, 30, 100, 55, 90, 58, 60, 45);
        ink.Part = FigurePart.Body;
        ink.Ellipse(15, 28, 50, 30, skin);
        SubjectStrokes.Legs(ink, skin, 45, 92, 18, -15, 5, 30, 50);
        ink.Ellipse(-68, -86, 18, 12, skin);
        ink.Eye(-66, -90, 5);
        ink.Smile(-78, -82, 7);
        // Takes three numbers per speckle, in the order x, y, radius; changing the count or order
        // moves the speckles.
        for (int i = 0; i < 10; i++)
        {
            ink.Circle(r.Range(-10, 45), r.Range(12, 42), r.Range(2.5f, 5), C(0xFFC27A), ink.StrokeWidth * 0.5f);
        }

        for (int i = 0; i < 5; i++)
        {
            ink.Arc(-40 + i * 6, -40 + i * 12, -34 + i * 6, -34 + i * 12, -28 + i * 6, -42 + i * 12, ink.StrokeWidth * 0.5f);
        }
    }
}
