using Kirnavel.ContentBuilder.Build;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>
/// The friendly subjects of the cards, each built from simple shapes with faces, patterns and small details.
/// Drawn in a box from -100 to 100 on both axes (y down), the ground at about y = 90.
/// </summary>
public static class SubjectPainter
{
    public static readonly IReadOnlySet<string> Known = new HashSet<string>
    {
        "apple", "ball", "cat", "duck", "lion", "elephant", "giraffe", "bear", "butterfly", "ladybird", "flower",
        "dragonfly", "robot", "excavator", "rocket", "planet", "tyrannosaurus", "triceratops", "stegosaurus",
        "diplodocus", "house", "fish", "boat", "owl", "dragon", "unicorn", "phoenix", "mermaid", "snowman",
        "reindeer", "firtree", "gift", "teddybear", "bee", "snail", "kitten", "puppy", "bunny", "circle", "square",
        "triangle", "cube", "sphere", "pyramid", "car", "bus", "tractor", "airplane",
    };

    private static SKColor C(uint rgb) => new(0xFF000000 | rgb);

    public static void Paint(Ink ink, string subject, DeterministicRandom r)
    {
        switch (subject)
        {
            case "apple": Apple(ink, r); break;
            case "ball": Ball(ink); break;
            case "cat": Cat(ink, C(0xF4A340), false); break;
            case "kitten": Cat(ink, C(0xB9B2C8), true); break;
            case "duck": Duck(ink); break;
            case "lion": Lion(ink); break;
            case "elephant": Elephant(ink); break;
            case "giraffe": Giraffe(ink, r); break;
            case "bear": Bear(ink, C(0x9A6336), false); break;
            case "teddybear": Bear(ink, C(0xD9A066), true); break;
            case "butterfly": Butterfly(ink); break;
            case "ladybird": Ladybird(ink); break;
            case "flower": Flower(ink, 0, 10, 1f); break;
            case "dragonfly": Dragonfly(ink); break;
            case "robot": Robot(ink); break;
            case "excavator": Excavator(ink); break;
            case "rocket": Rocket(ink); break;
            case "planet": Planet(ink, r); break;
            case "tyrannosaurus": Tyrannosaurus(ink); break;
            case "triceratops": Triceratops(ink); break;
            case "stegosaurus": Stegosaurus(ink); break;
            case "diplodocus": Diplodocus(ink, r); break;
            case "house": House(ink); break;
            case "fish": Fish(ink); break;
            case "boat": Boat(ink); break;
            case "owl": Owl(ink); break;
            case "dragon": Dragon(ink); break;
            case "unicorn": Horse(ink, C(0xF7F1FF), unicorn: true); break;
            case "reindeer": Horse(ink, C(0xA8703F), unicorn: false); break;
            case "phoenix": Phoenix(ink); break;
            case "mermaid": Mermaid(ink); break;
            case "snowman": Snowman(ink); break;
            case "firtree": FirTree(ink); break;
            case "gift": Gift(ink, 0, 10, 1f); break;
            case "bee": Bee(ink); break;
            case "snail": Snail(ink); break;
            case "puppy": Puppy(ink); break;
            case "bunny": Bunny(ink); break;
            case "circle": FlatShape(ink, 0); break;
            case "square": FlatShape(ink, 1); break;
            case "triangle": FlatShape(ink, 2); break;
            case "cube": Cube(ink); break;
            case "sphere": Sphere(ink); break;
            case "pyramid": Pyramid(ink); break;
            case "car": Car(ink); break;
            case "bus": Bus(ink); break;
            case "tractor": Tractor(ink); break;
            case "airplane": Airplane(ink); break;
            default: throw new ArgumentException($"No drawing for '{subject}'.");
        }
    }

    private static void Face(Ink ink, float x, float y, float s)
    {
        ink.Eye(x - 9 * s, y - 3 * s, 5 * s);
        ink.Eye(x + 9 * s, y - 3 * s, 5 * s);
        ink.Smile(x, y + 6 * s, 10 * s);
        ink.Ellipse(x - 15 * s, y + 5 * s, 3.5f * s, 2.2f * s, C(0xF58FA0), 0);
        ink.Ellipse(x + 15 * s, y + 5 * s, 3.5f * s, 2.2f * s, C(0xF58FA0), 0);
    }

    private static void Legs(Ink ink, SKColor color, float top, float bottom, float width, params float[] xs)
    {
        foreach (float x in xs)
        {
            ink.RoundRect(x - width / 2, top, width, bottom - top, width / 2.5f, color);
            ink.Line(x - width / 4, bottom - 4, x - width / 4, bottom - 1, ink.StrokeWidth * 0.6f);
            ink.Line(x + width / 4, bottom - 4, x + width / 4, bottom - 1, ink.StrokeWidth * 0.6f);
        }
    }

    private static void Spots(Ink ink, SKColor color, float cx, float cy, float rx, float ry, int count, float size)
    {
        // Spots on a sunflower spiral stay inside the ellipse and never clump, whatever the count.
        for (int i = 0; i < count; i++)
        {
            double a = i * 2.39996;
            double d = Math.Sqrt((i + 0.5) / count) * 0.8;
            float x = cx + (float)(Math.Cos(a) * d * rx);
            float y = cy + (float)(Math.Sin(a) * d * ry);
            ink.Ellipse(x, y, size * (0.7f + 0.3f * (i % 3)), size * (0.6f + 0.25f * (i % 2)), color, ink.StrokeWidth * 0.6f, i * 37);
        }
    }

    private static void Tail(Ink ink, float x, float y, float x2, float y2, SKColor tuft)
    {
        ink.Arc(x, y, (x + x2) / 2 + 10, y - 25, x2, y2, ink.StrokeWidth * 1.6f);
        ink.Blob(tuft, x2 - 7, y2 - 6, x2 + 6, y2 - 9, x2 + 9, y2 + 4, x2, y2 + 10, x2 - 9, y2 + 5);
    }

    private static void Apple(Ink ink, DeterministicRandom r)
    {
        ink.Blob(C(0xE8413C), 0, -45, 40, -62, 70, -20, 60, 40, 25, 75, 0, 62, -25, 75, -60, 40, -70, -20, -40, -62);
        ink.Arc(0, -48, 4, -70, 10, -85, ink.StrokeWidth * 2.2f);
        ink.Blob(C(0x5DBB46), 12, -68, 35, -88, 60, -84, 45, -66, 25, -60);
        ink.Line(16, -68, 50, -80, ink.StrokeWidth * 0.7f);
        ink.Ellipse(-38, -20, 10, 18, C(0xFF8C84), ink.StrokeWidth * 0.6f, 20);
        for (int i = 0; i < 9; i++)
        {
            ink.Circle(r.Range(-45, 45), r.Range(25, 50), 2.5f, C(0xFFD5A0), ink.StrokeWidth * 0.5f);
        }

        Face(ink, 0, 0, 1.6f);
    }

    private static void Ball(Ink ink)
    {
        ink.Circle(0, 5, 75, C(0xFFFFFF));
        var colors = new[] { C(0xE8413C), C(0x3A8FE0), C(0xFFD23F), C(0x46B75A), C(0xA35CD6), C(0xFF8A3D) };
        for (int i = 0; i < 6; i++)
        {
            using var wedge = new SKPath();
            float a0 = i * 60, a1 = a0 + 30;
            wedge.MoveTo(0, 5);
            wedge.ArcTo(new SKRect(-75, -70, 75, 80), a0, 30, false);
            wedge.Close();
            ink.Fill(wedge, colors[i]);
            _ = a1;
        }

        ink.Circle(0, 5, 22, C(0xFFFFFF));
        using var star = StarPath(0, 5, 18, 8, 5);
        ink.Fill(star, C(0xFFD23F));
        ink.Ellipse(-35, -35, 14, 8, C(0xFFFFFF), ink.StrokeWidth * 0.5f, -40);
    }

    private static void Cat(Ink ink, SKColor fur, bool small)
    {
        float s = small ? 0.85f : 1f;
        ink.Canvas.Save();
        ink.Canvas.Scale(s, s);
        ink.Arc(40, 60, 95, 40, 70, -20, ink.StrokeWidth * 5f);
        ink.Arc(40, 60, 95, 40, 70, -20, ink.StrokeWidth * 3f);
        ink.Ellipse(0, 45, 50, 42, fur);
        ink.Ellipse(0, 55, 28, 28, C(0xFFF1DC));
        for (int i = 0; i < 3; i++)
        {
            ink.Arc(-45 + i * 6, 25 + i * 12, -32 + i * 6, 30 + i * 12, -40 + i * 6, 40 + i * 12);
            ink.Arc(45 - i * 6, 25 + i * 12, 32 - i * 6, 30 + i * 12, 40 - i * 6, 40 + i * 12);
        }

        Legs(ink, fur, 70, 92, 18, -22, 22);
        ink.Poly(fur, -45, -40, -40, -85, -12, -58);
        ink.Poly(fur, 45, -40, 40, -85, 12, -58);
        ink.Poly(C(0xF7A8B8), -38, -50, -36, -72, -20, -56);
        ink.Poly(C(0xF7A8B8), 38, -50, 36, -72, 20, -56);
        ink.Ellipse(0, -30, 48, 40, fur);
        for (int i = -1; i <= 1; i++)
        {
            ink.Line(-8 + i * 8, -68, -4 + i * 8, -56, ink.StrokeWidth * 0.8f);
        }

        Face(ink, 0, -30, 1.4f);
        ink.Poly(C(0xF58FA0), -4, -24, 4, -24, 0, -19);
        foreach (int side in new[] { -1, 1 })
        {
            ink.Line(side * 18, -20, side * 48, -26, ink.StrokeWidth * 0.6f);
            ink.Line(side * 18, -16, side * 48, -14, ink.StrokeWidth * 0.6f);
        }

        if (small)
        {
            ink.Circle(-78, 70, 20, C(0x7EC8E3));
            ink.Arc(-95, 62, -78, 50, -60, 66, ink.StrokeWidth * 0.7f);
            ink.Arc(-92, 78, -78, 88, -62, 76, ink.StrokeWidth * 0.7f);
            ink.Arc(-80, 52, -70, 70, -82, 90, ink.StrokeWidth * 0.7f);
        }

        ink.Canvas.Restore();
    }

    private static void Duck(Ink ink)
    {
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

        ink.Ellipse(32, 8, 22, 26, C(0xFFD84A), 0);
        ink.Circle(42, -15, 34, C(0xFFD84A));
        ink.Blob(C(0xFF9A2E), 64, -12, 97, -10, 100, 0, 66, 0);
        ink.Line(68, -6, 97, -5, ink.StrokeWidth * 0.6f);
        ink.Eye(46, -25, 7);
        ink.Ellipse(30, -8, 5, 3, C(0xF58FA0), 0);
        ink.Blob(C(0xFFD84A), 36, -48, 42, -62, 48, -50, 54, -60, 54, -44);
    }

    private static void Lion(Ink ink)
    {
        var fur = C(0xF2B441);
        Tail(ink, 55, 30, 95, -10, C(0xB5651D));
        ink.Ellipse(15, 35, 60, 38, fur);
        Legs(ink, fur, 50, 92, 18, -25, 0, 35, 58);
        for (int i = 0; i < 16; i++)
        {
            double a = i * Math.PI * 2 / 16;
            ink.Ellipse(-35 + (float)Math.Cos(a) * 40, -25 + (float)Math.Sin(a) * 40, 18, 11,
                i % 2 == 0 ? C(0xC8702A) : C(0xE08A2E), null, (float)(a * 180 / Math.PI));
        }

        ink.Circle(-35, -25, 36, fur);
        ink.Circle(-60, -55, 10, fur);
        ink.Circle(-10, -55, 10, fur);
        Face(ink, -35, -28, 1.3f);
        ink.Poly(C(0x8A4B2A), -40, -20, -30, -20, -35, -14);
        ink.Ellipse(25, 35, 18, 12, C(0xFFE3A8), ink.StrokeWidth * 0.6f);
    }

    private static void Elephant(Ink ink)
    {
        var skin = C(0xA7B4C6);
        ink.Arc(70, 10, 95, 20, 92, 45, ink.StrokeWidth * 1.4f);
        ink.Ellipse(15, 20, 70, 48, skin);
        Legs(ink, skin, 40, 92, 24, -30, 0, 35, 62);
        ink.Circle(-45, -25, 38, skin);
        ink.Ellipse(-15, -25, 30, 38, C(0x9AA8BC));
        Spots(ink, C(0xF3B6C8), -15, -25, 24, 30, 7, 4);
        using var trunk = new SKPath();
        trunk.MoveTo(-70, -20);
        trunk.QuadTo(-100, 20, -80, 55);
        trunk.LineTo(-66, 52);
        trunk.QuadTo(-82, 20, -55, -5);
        trunk.Close();
        ink.Fill(trunk, skin);
        for (int i = 0; i < 4; i++)
        {
            ink.Arc(-88 + i * 2, 5 + i * 12, -80 + i * 2, 9 + i * 12, -70 + i * 2, 3 + i * 12, ink.StrokeWidth * 0.6f);
        }

        ink.Poly(C(0xFFFBEA), -58, -5, -75, 10, -70, 12, -52, 0);
        Face(ink, -45, -32, 1.2f);
        ink.RoundRect(-5, 5, 45, 28, 8, C(0xE85D75));
        Spots(ink, C(0xFFD23F), 17, 19, 20, 11, 5, 3);
    }

    private static void Giraffe(Ink ink, DeterministicRandom r)
    {
        var fur = C(0xF5C84C);
        ink.Arc(70, 30, 92, 45, 88, 70, ink.StrokeWidth * 1.2f);
        Legs(ink, fur, 45, 92, 14, 5, 25, 50, 70);
        ink.Ellipse(38, 35, 45, 25, fur);
        using var neck = new SKPath();
        neck.MoveTo(5, 30);
        neck.LineTo(-30, -55);
        neck.LineTo(-10, -62);
        neck.LineTo(28, 20);
        neck.Close();
        ink.Fill(neck, fur);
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
        for (int i = 0; i < 14; i++)
        {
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

    private static void Bear(Ink ink, SKColor fur, bool teddy)
    {
        ink.Ellipse(0, 45, 52, 45, fur);
        ink.Ellipse(0, 52, 30, 28, C(0xF3D9B1));
        Legs(ink, fur, 70, 94, 26, -28, 28);
        ink.Ellipse(-50, 30, 14, 26, fur, null, 30);
        ink.Ellipse(50, 30, 14, 26, fur, null, -30);
        ink.Circle(-36, -62, 16, fur);
        ink.Circle(36, -62, 16, fur);
        ink.Circle(-36, -62, 8, C(0xF3D9B1));
        ink.Circle(36, -62, 8, C(0xF3D9B1));
        ink.Circle(0, -28, 44, fur);
        ink.Ellipse(0, -14, 18, 13, C(0xF3D9B1));
        ink.Ellipse(0, -20, 6, 4, C(0x4A2C1A));
        ink.Eye(-16, -38, 6);
        ink.Eye(16, -38, 6);
        ink.Smile(0, -10, 10);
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
            ink.Canvas.DrawRect(15, 33, 14, 14, dashes);
            ink.Poly(C(0xE8413C), 0, 12, -22, 2, -22, 22);
            ink.Poly(C(0xE8413C), 0, 12, 22, 2, 22, 22);
            ink.Circle(0, 12, 5, C(0xFFD23F));
            ink.Line(0, 60, 0, 85, ink.StrokeWidth * 0.5f);
        }
    }

    private static void Butterfly(Ink ink)
    {
        var wing = C(0x7A5CFA);
        var wing2 = C(0x43C6DB);
        foreach (int side in new[] { -1, 1 })
        {
            ink.Ellipse(side * 45, -30, 45, 42, wing, null, side * 25);
            ink.Ellipse(side * 38, 40, 32, 30, wing2, null, -side * 20);
            ink.Circle(side * 50, -35, 20, C(0xFFD23F));
            ink.Circle(side * 50, -35, 9, C(0xFF7AA2));
            ink.Circle(side * 35, 42, 12, C(0xFFFFFF));
            ink.Circle(side * 35, 42, 5, C(0x3A8FE0));
            for (int i = 0; i < 4; i++)
            {
                double a = (side > 0 ? -60 : -120) + i * side * 30;
                ink.Circle(side * 45 + (float)(Math.Cos(a * Math.PI / 180) * 36), -30 + (float)(Math.Sin(a * Math.PI / 180) * 32), 5, C(0xFFFFFF), ink.StrokeWidth * 0.6f);
            }

            ink.Arc(side * 3, -62, side * 12, -90, side * 26, -92);
            ink.Circle(side * 27, -93, 4, C(0x2A2430));
        }

        for (int i = 0; i < 5; i++)
        {
            ink.Ellipse(0, -40 + i * 20, 9, 11, i == 0 ? C(0x3D3A50) : C(0x5B5670));
        }

        Face(ink, 0, -44, 0.55f);
    }

    private static void Ladybird(Ink ink)
    {
        foreach (int side in new[] { -1, 1 })
        {
            for (int i = 0; i < 3; i++)
            {
                ink.Line(side * 50, -10 + i * 30, side * 78, 0 + i * 34, ink.StrokeWidth * 1.3f);
            }
        }

        ink.Ellipse(0, 10, 65, 70, C(0xE8413C));
        ink.Line(0, -58, 0, 80);
        Spots(ink, C(0x2A2430), -30, 15, 28, 52, 4, 9);
        Spots(ink, C(0x2A2430), 30, 15, 28, 52, 4, 9);
        ink.Ellipse(0, -62, 36, 24, C(0x3D3A50));
        ink.Arc(-12, -80, -22, -98, -34, -96);
        ink.Arc(12, -80, 22, -98, 34, -96);
        ink.Circle(-34, -96, 5, C(0xFFD23F));
        ink.Circle(34, -96, 5, C(0xFFD23F));
        Face(ink, 0, -62, 0.9f);
    }

    private static void Flower(Ink ink, float x, float y, float s)
    {
        ink.Canvas.Save();
        ink.Canvas.Translate(x, y);
        ink.Canvas.Scale(s, s);
        ink.RoundRect(-5, 10, 10, 85, 5, C(0x4FAE4B));
        foreach (int side in new[] { -1, 1 })
        {
            ink.Ellipse(side * 24, 60, 24, 10, C(0x5DBB46), null, side * -25);
            ink.Line(side * 5, 66, side * 42, 52, ink.StrokeWidth * 0.6f);
        }

        for (int i = 0; i < 12; i++)
        {
            double a = i * Math.PI * 2 / 12;
            ink.Ellipse((float)Math.Cos(a) * 42, -35 + (float)Math.Sin(a) * 42, 22, 12, i % 2 == 0 ? C(0xFF7AA2) : C(0xFFA6C9), null, (float)(a * 180 / Math.PI));
        }

        ink.Circle(0, -35, 28, C(0xFFC93C));
        for (int i = 0; i < 10; i++)
        {
            double a = i * 2.4;
            double d = Math.Sqrt(i + 0.5) * 6.5;
            ink.Dot((float)(Math.Cos(a) * d), -35 + (float)(Math.Sin(a) * d), 2.2f);
        }

        Face(ink, 0, -33, 0.9f);
        ink.Canvas.Restore();
    }

    private static void Dragonfly(Ink ink)
    {
        foreach (int side in new[] { -1, 1 })
        {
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

    private static void Robot(Ink ink)
    {
        var metal = C(0x9FB7CF);
        ink.Line(0, -75, 0, -95, ink.StrokeWidth);
        ink.Circle(0, -97, 6, C(0xE8413C));
        Legs(ink, C(0x7F93A8), 55, 92, 20, -22, 22);
        ink.RoundRect(-72, -10, 22, 55, 8, metal);
        ink.RoundRect(50, -10, 22, 55, 8, metal);
        ink.Circle(-61, 50, 10, C(0xFFD23F));
        ink.Circle(61, 50, 10, C(0xFFD23F));
        ink.RoundRect(-50, -15, 100, 75, 12, metal);
        ink.RoundRect(-35, -2, 70, 45, 6, C(0x5B7390));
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
        for (int i = 1; i < 4; i++)
        {
            ink.Line(-18 + i * 9, -36, -18 + i * 9, -26, ink.StrokeWidth * 0.5f);
        }
    }

    private static void Excavator(Ink ink)
    {
        var yellow = C(0xFFC21C);
        ink.RoundRect(-85, 55, 130, 34, 17, C(0x4A4F5A));
        for (int i = 0; i < 5; i++)
        {
            ink.Circle(-68 + i * 24, 72, 10, C(0x9AA3B0));
            ink.Circle(-68 + i * 24, 72, 4, C(0xFFFFFF));
        }

        ink.RoundRect(-78, 18, 110, 38, 6, yellow);
        ink.RoundRect(-70, -40, 55, 60, 8, yellow);
        ink.RoundRect(-62, -32, 38, 30, 4, C(0xBFE8FF));
        Face(ink, -43, -18, 0.8f);
        for (int i = 0; i < 4; i++)
        {
            ink.Line(-40 + i * 18, 24, -46 + i * 18, 50, ink.StrokeWidth * 0.7f);
        }

        ink.Poly(yellow, 0, 20, 45, -60, 60, -50, 18, 30);
        ink.Poly(yellow, 45, -60, 92, -10, 80, 2, 40, -42);
        ink.Circle(50, -54, 6, C(0x4A4F5A));
        ink.Circle(86, -5, 6, C(0x4A4F5A));
        ink.Poly(C(0xB9C2CE), 80, -8, 100, 30, 66, 40, 62, 18);
        for (int i = 0; i < 3; i++)
        {
            ink.Poly(C(0xFFFFFF), 68 + i * 10, 38, 72 + i * 10, 48, 76 + i * 10, 36);
        }
    }

    private static void Rocket(Ink ink)
    {
        for (int i = 0; i < 3; i++)
        {
            ink.Blob(i % 2 == 0 ? C(0xFF8A3D) : C(0xFFD23F), -18 + i * 6, 62, 0, 100 - i * 6, 18 - i * 6, 62, 0, 70);
        }

        ink.Poly(C(0xE8413C), -30, 20, -58, 62, -24, 58);
        ink.Poly(C(0xE8413C), 30, 20, 58, 62, 24, 58);
        using var body = new SKPath();
        body.MoveTo(0, -95);
        body.CubicTo(40, -60, 38, 20, 26, 62);
        body.LineTo(-26, 62);
        body.CubicTo(-38, 20, -40, -60, 0, -95);
        body.Close();
        ink.Fill(body, C(0xECEFF4));
        using var nose = new SKPath();
        nose.MoveTo(0, -95);
        nose.CubicTo(18, -80, 26, -65, 28, -55);
        nose.LineTo(-28, -55);
        nose.CubicTo(-26, -65, -18, -80, 0, -95);
        nose.Close();
        ink.Fill(nose, C(0xE8413C));
        ink.Circle(0, -22, 18, C(0x3A8FE0));
        ink.Circle(0, -22, 12, C(0xBFE8FF));
        Face(ink, 0, -22, 0.55f);
        ink.Circle(0, 20, 9, C(0x3A8FE0));
        for (int i = 0; i < 6; i++)
        {
            ink.Dot(-24 + i * 9.5f, 45, 1.8f);
        }

        ink.Line(-30, 35, 30, 35, ink.StrokeWidth * 0.6f);
    }

    private static void Planet(Ink ink, DeterministicRandom r)
    {
        using var backRing = new SKPath();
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

        for (int i = 0; i < 5; i++)
        {
            ink.Circle(r.Range(-35, 35), r.Range(-40, 40), r.Range(3, 7), C(0xC95A3A), ink.StrokeWidth * 0.6f);
        }

        Face(ink, 0, 0, 1.2f);
        using var ring = new SKPath();
        ring.AddArc(new SKRect(-98, -30, 98, 30), 0, 180);
        ring.AddArc(new SKRect(-80, -20, 80, 20), 180, -180);
        ink.Fill(ring, C(0x9B7BE0));
        ink.Circle(-82, -72, 14, C(0xC9D3E0));
        ink.Circle(-86, -76, 4, C(0xA9B3C0), ink.StrokeWidth * 0.5f);
        ink.Circle(80, 70, 10, C(0xC9D3E0));
    }

    private static void Tyrannosaurus(Ink ink)
    {
        var skin = C(0x5DBB46);
        ink.Blob(skin, 10, 0, 60, 30, 98, 70, 90, 78, 40, 55, 0, 50);
        Legs(ink, skin, 40, 92, 22, -10, 25);
        ink.Blob(skin, -40, -20, 10, -30, 40, 10, 20, 55, -25, 50, -40, 20);
        ink.Ellipse(-5, 25, 18, 25, C(0xC8EBA0));
        for (int i = 0; i < 4; i++)
        {
            ink.Line(-18, 10 + i * 10, 8, 10 + i * 10, ink.StrokeWidth * 0.5f);
        }

        ink.Line(-30, 5, -48, 15, ink.StrokeWidth * 2f);
        ink.Blob(skin, -75, -75, -20, -85, 5, -55, -10, -30, -60, -30, -85, -45);
        using var mouth = new SKPath();
        mouth.MoveTo(-80, -45);
        mouth.LineTo(-15, -42);
        ink.Stroke(mouth);
        for (int i = 0; i < 6; i++)
        {
            ink.Poly(C(0xFFFFFF), -75 + i * 10, -45, -70 + i * 10, -37, -65 + i * 10, -45);
        }

        ink.Eye(-35, -66, 7);
        ink.Ellipse(-70, -62, 3, 2, C(0x2A2430), 0);
        for (int i = 0; i < 6; i++)
        {
            ink.Poly(C(0x46B75A), -20 + i * 16, -28 + i * 12, -12 + i * 16, -40 + i * 12, -4 + i * 16, -22 + i * 12);
        }

        Spots(ink, C(0x3F9A3A), 50, 45, 20, 10, 4, 4);
    }

    private static void Triceratops(Ink ink)
    {
        var skin = C(0x6FA8DC);
        ink.Blob(skin, 60, 10, 98, 40, 60, 45);
        ink.Ellipse(15, 20, 62, 40, skin);
        Legs(ink, skin, 40, 92, 22, -25, 5, 35, 60);
        Spots(ink, C(0x4A86C5), 20, 10, 45, 22, 7, 5);
        ink.Circle(-55, -20, 42, C(0xF4A340));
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
    }

    private static void Stegosaurus(Ink ink)
    {
        var skin = C(0xB48AD9);
        for (int i = 0; i < 7; i++)
        {
            float x = -50 + i * 17, y = -20 - (float)Math.Sin(i / 6.0 * Math.PI) * 32;
            ink.Poly(C(0xF58F5A), x - 10, y + 25, x - 4, y - 12, x + 4, y - 18, x + 10, y + 25);
            ink.Line(x, y - 10, x, y + 18, ink.StrokeWidth * 0.5f);
        }

        ink.Blob(skin, -70, 20, -30, -25, 40, -25, 80, 10, 98, 30, 50, 50, -40, 55);
        ink.Poly(C(0xFFFBEA), 88, 22, 102, 8, 95, 28);
        ink.Poly(C(0xFFFBEA), 84, 30, 100, 42, 86, 38);
        Legs(ink, skin, 40, 92, 20, -40, -15, 30, 55);
        ink.Ellipse(-75, 15, 26, 18, skin);
        ink.Eye(-80, 10, 5);
        ink.Smile(-88, 22, 8);
        Spots(ink, C(0x9A6CC6), 5, 15, 45, 18, 8, 4);
    }

    private static void Diplodocus(Ink ink, DeterministicRandom r)
    {
        var skin = C(0xF2994A);
        using var neckTail = new SKPath();
        neckTail.MoveTo(-20, 20);
        neckTail.CubicTo(-50, -10, -55, -60, -70, -78);
        neckTail.LineTo(-55, -84);
        neckTail.CubicTo(-35, -60, -20, -30, 10, 0);
        neckTail.Close();
        ink.Fill(neckTail, skin);
        ink.Blob(skin, 40, 20, 80, 30, 100, 55, 90, 58, 60, 45);
        ink.Ellipse(15, 28, 50, 30, skin);
        Legs(ink, skin, 45, 92, 18, -15, 5, 30, 50);
        ink.Ellipse(-68, -86, 18, 12, skin);
        ink.Eye(-66, -90, 5);
        ink.Smile(-78, -82, 7);
        for (int i = 0; i < 10; i++)
        {
            ink.Circle(r.Range(-10, 45), r.Range(12, 42), r.Range(2.5f, 5), C(0xFFC27A), ink.StrokeWidth * 0.5f);
        }

        for (int i = 0; i < 5; i++)
        {
            ink.Arc(-40 + i * 6, -40 + i * 12, -34 + i * 6, -34 + i * 12, -28 + i * 6, -42 + i * 12, ink.StrokeWidth * 0.5f);
        }
    }

    private static void House(Ink ink)
    {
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
            for (int k = -3 + row; k <= 3 - row; k++)
            {
                ink.Arc(k * 20 - 10, -22 - row * 20, k * 20, -14 - row * 20, k * 20 + 10, -22 - row * 20, ink.StrokeWidth * 0.6f);
            }
        }

        ink.RoundRect(-15, 25, 30, 65, 14, C(0x8A5A2B));
        ink.Circle(8, 60, 3, C(0xFFD23F));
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
        Face(ink, 0, -40, 0.5f);
    }

    private static void Fish(Ink ink)
    {
        for (int i = 0; i < 4; i++)
        {
            ink.Circle(-70 + i * 8, -60 - i * 12, 4 + i * 1.5f, C(0xDDF3FF), ink.StrokeWidth * 0.6f);
        }

        ink.Poly(C(0xFF8A3D), 55, 0, 98, -40, 88, 0, 98, 40);
        ink.Poly(C(0xFFB05C), -5, -45, 20, -70, 35, -40);
        ink.Poly(C(0xFFB05C), 0, 42, 20, 65, 30, 40);
        ink.Ellipse(-5, 0, 65, 45, C(0xFFA33D));
        for (int col = 0; col < 4; col++)
        {
            for (int row = -2; row <= 2; row++)
            {
                float x = -5 + col * 14, y = row * 14 + (col % 2) * 7;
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

    private static void Boat(Ink ink)
    {
        for (int i = 0; i < 5; i++)
        {
            ink.Arc(-100 + i * 42, 88, -79 + i * 42, 76, -58 + i * 42, 88);
        }

        ink.Line(0, 40, 0, -95, ink.StrokeWidth * 1.5f);
        ink.Poly(C(0xFFFFFF), 6, -88, 6, 30, 75, 30);
        ink.Poly(C(0xFFD23F), -6, -70, -6, 30, -60, 30);
        for (int i = 0; i < 3; i++)
        {
            ink.Line(6, -50 + i * 25, 6 + (38 + i * 25) * 0.58f, -50 + i * 25, ink.StrokeWidth * 0.5f);
        }

        ink.Poly(C(0xE8413C), 0, -95, 30, -88, 0, -80);
        ink.Poly(C(0x3A8FE0), -85, 35, 85, 35, 60, 78, -60, 78);
        ink.Line(-78, 50, 78, 50, ink.StrokeWidth * 0.7f);
        for (int i = 0; i < 4; i++)
        {
            ink.Circle(-45 + i * 30, 63, 7, C(0xBFE8FF));
        }

        Face(ink, 40, -5, 0.7f);
    }

    private static void Owl(Ink ink)
    {
        ink.RoundRect(-95, 78, 190, 14, 7, C(0x8A5A2B));
        ink.Ellipse(0, 15, 60, 72, C(0x9A6336));
        ink.Ellipse(0, 35, 38, 45, C(0xF3D9B1));
        for (int row = 0; row < 4; row++)
        {
            for (int k = -1; k <= 1; k++)
            {
                ink.Arc(k * 18 - 8, 10 + row * 16, k * 18, 18 + row * 16, k * 18 + 8, 10 + row * 16, ink.StrokeWidth * 0.6f);
            }
        }

        ink.Ellipse(-55, 25, 16, 40, C(0x7B4A26), null, 15);
        ink.Ellipse(55, 25, 16, 40, C(0x7B4A26), null, -15);
        ink.Poly(C(0x9A6336), -50, -40, -45, -78, -22, -52);
        ink.Poly(C(0x9A6336), 50, -40, 45, -78, 22, -52);
        foreach (int side in new[] { -1, 1 })
        {
            ink.Circle(side * 22, -25, 22, C(0xFFD23F));
            ink.Circle(side * 22, -25, 15, C(0xFFFFFF));
            ink.Eye(side * 22, -25, 10);
        }

        ink.Poly(C(0xFF9A2E), -7, -8, 7, -8, 0, 6);
        for (int i = 0; i < 3; i++)
        {
            ink.Ellipse(-15 + i * 15, 82, 5, 7, C(0xFF9A2E), ink.StrokeWidth * 0.6f);
        }
    }

    private static void Dragon(Ink ink)
    {
        var skin = C(0x46B75A);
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
            ink.Line(side * 10, -20, side * 95, -30, ink.StrokeWidth * 0.6f);
            ink.Line(side * 10, -20, side * 78, 0, ink.StrokeWidth * 0.6f);
        }

        ink.Arc(30, 60, 90, 70, 92, 20, ink.StrokeWidth * 3f);
        ink.Poly(C(0xE8413C), 92, 5, 100, 22, 84, 22);
        ink.Ellipse(0, 40, 45, 48, skin);
        ink.Ellipse(0, 48, 26, 34, C(0xFFE08A));
        for (int i = 0; i < 4; i++)
        {
            ink.Line(-22, 28 + i * 12, 22, 28 + i * 12, ink.StrokeWidth * 0.6f);
        }

        Legs(ink, skin, 70, 94, 22, -25, 25);
        ink.Circle(0, -40, 36, skin);
        ink.Ellipse(0, -24, 22, 14, C(0x7ED36A));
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
    }

    private static void Horse(Ink ink, SKColor coat, bool unicorn)
    {
        var mane = unicorn ? C(0xFF7AA2) : C(0x6B3E1E);
        var mane2 = unicorn ? C(0x9B7BE0) : C(0x8A5A2B);
        ink.Blob(mane, 62, 5, 92, 20, 96, 60, 80, 40, 66, 25);
        ink.Ellipse(20, 28, 55, 32, coat);
        Legs(ink, coat, 40, 92, 16, -15, 5, 40, 60);
        using var neck = new SKPath();
        neck.MoveTo(-20, 20);
        neck.LineTo(-50, -40);
        neck.LineTo(-25, -55);
        neck.LineTo(5, 5);
        neck.Close();
        ink.Fill(neck, coat);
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

            using var star = StarPath(40, 20, 10, 4, 5);
            ink.Fill(star, C(0xFFD23F));
        }
        else
        {
            foreach (int side in new[] { -1, 1 })
            {
                float bx = -48 + side * 14;
                ink.Line(bx, -72, bx + side * 12, -98, ink.StrokeWidth * 1.3f);
                ink.Line(bx + side * 5, -82, bx + side * 18, -86, ink.StrokeWidth * 1.1f);
                ink.Line(bx + side * 9, -91, bx + side * 2, -100, ink.StrokeWidth * 1.1f);
            }

            ink.RoundRect(-25, 8, 70, 8, 3, C(0xE8413C));
            for (int i = 0; i < 4; i++)
            {
                ink.Circle(-15 + i * 17, 22, 5, C(0xFFD23F), ink.StrokeWidth * 0.6f);
            }
        }
    }

    private static void Phoenix(Ink ink)
    {
        var flames = new[] { C(0xE8413C), C(0xFF8A3D), C(0xFFD23F) };
        for (int i = 0; i < 5; i++)
        {
            float x = -30 + i * 15;
            ink.Blob(flames[i % 3], x - 6, 40, x + 6, 40, x + 10 + i * 3, 95, x + i * 3, 85);
            ink.Circle(x + 7 + i * 3, 80, 5, C(0x43C6DB), ink.StrokeWidth * 0.5f);
        }

        foreach (int side in new[] { -1, 1 })
        {
            for (int i = 0; i < 5; i++)
            {
                float a = -60 + i * 22;
                float len = 70 - i * 6;
                float ex = side * (20 + len * (float)Math.Cos(a * Math.PI / 180));
                float ey = -10 + len * (float)Math.Sin(a * Math.PI / 180);
                ink.Blob(flames[i % 3], side * 15, -15, ex, ey - 8, ex + side * 6, ey + 4, side * 20, 5);
            }
        }

        ink.Ellipse(0, 10, 28, 40, C(0xFF8A3D));
        ink.Ellipse(0, 18, 16, 26, C(0xFFD23F));
        ink.Circle(0, -45, 22, C(0xE8413C));
        for (int i = 0; i < 3; i++)
        {
            ink.Blob(flames[(i + 1) % 3], -8 + i * 8, -62, -4 + i * 8, -85 - (i % 2) * 8, 2 + i * 8, -62);
        }

        ink.Eye(-8, -48, 5);
        ink.Eye(8, -48, 5);
        ink.Poly(C(0xFFD23F), -5, -38, 5, -38, 0, -30);
    }

    private static void Mermaid(Ink ink)
    {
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
                float x = -15 + k * 13 + row * 5, y = 8 + row * 13;
                ink.Arc(x - 6, y, x, y + 6, x + 6, y, ink.StrokeWidth * 0.5f);
            }
        }

        ink.Blob(C(0x43C6DB), 30, 62, 70, 45, 80, 70, 60, 90, 35, 80);
        ink.Line(40, 68, 68, 55, ink.StrokeWidth * 0.5f);
        ink.Line(42, 74, 68, 80, ink.StrokeWidth * 0.5f);
        ink.Blob(C(0xE8413C), -45, -60, 0, -95, 45, -60, 50, 10, 25, -30, -25, -30, -50, 10);
        ink.Ellipse(0, -15, 24, 22, C(0xFFD9B8));
        ink.Ellipse(-10, -10, 9, 7, C(0xB48AD9));
        ink.Ellipse(10, -10, 9, 7, C(0xB48AD9));
        ink.Circle(0, -52, 28, C(0xFFD9B8));
        Face(ink, 0, -52, 1f);
        using var starfish = StarPath(-28, -78, 10, 4, 5);
        ink.Fill(starfish, C(0xFFD23F));
        for (int i = 0; i < 3; i++)
        {
            ink.Circle(-70 + i * 10, 30 - i * 20, 4 + i * 2, C(0xDDF3FF), ink.StrokeWidth * 0.6f);
        }
    }

    private static void Snowman(Ink ink)
    {
        ink.Line(-35, 5, -80, -25, ink.StrokeWidth * 1.5f);
        ink.Line(-65, -15, -75, -38, ink.StrokeWidth);
        ink.Line(35, 5, 80, -25, ink.StrokeWidth * 1.5f);
        ink.Line(65, -15, 78, -38, ink.StrokeWidth);
        ink.Circle(0, 55, 42, C(0xFFFFFF));
        ink.Circle(0, 5, 32, C(0xFFFFFF));
        for (int i = 0; i < 3; i++)
        {
            ink.Circle(0, 30 + i * 18, 5, C(0x3A8FE0));
        }

        ink.Circle(0, -40, 26, C(0xFFFFFF));
        ink.RoundRect(-30, -22, 60, 12, 5, C(0xE8413C));
        ink.RoundRect(10, -16, 12, 36, 5, C(0xE8413C));
        for (int i = 0; i < 4; i++)
        {
            ink.Line(-24 + i * 14, -22, -20 + i * 14, -10, ink.StrokeWidth * 0.6f);
        }

        ink.RoundRect(-26, -68, 52, 8, 3, C(0x3D3A50));
        ink.RoundRect(-18, -98, 36, 32, 3, C(0x3D3A50));
        ink.RoundRect(-18, -76, 36, 6, 1, C(0x46B75A));
        ink.Eye(-9, -46, 5);
        ink.Eye(9, -46, 5);
        ink.Poly(C(0xFF9A2E), -2, -38, 2, -38, 22, -33);
        ink.Smile(0, -30, 12);
    }

    private static void FirTree(Ink ink)
    {
        ink.RoundRect(-10, 70, 20, 22, 3, C(0x8A5A2B));
        var green = new[] { C(0x2E8B57), C(0x3BA66B), C(0x4FBF7A) };
        for (int i = 0; i < 3; i++)
        {
            float top = -70 + i * 40, half = 40 + i * 18;
            ink.Poly(green[i], 0, top, half, top + 60, -half, top + 60);
        }

        ink.Arc(-40, 0, 0, 15, 42, -5, ink.StrokeWidth * 1.3f);
        ink.Arc(-62, 48, 0, 65, 60, 40, ink.StrokeWidth * 1.3f);
        var balls = new[] { C(0xE8413C), C(0xFFD23F), C(0x3A8FE0), C(0xFF7AA2) };
        float[] bx = { -20, 18, -35, 10, 40, -50, -10, 30, 55 };
        float[] by = { -25, -10, 25, 30, 18, 70, 60, 75, 65 };
        for (int i = 0; i < bx.Length; i++)
        {
            ink.Circle(bx[i], by[i], 6, balls[i % 4]);
            ink.Line(bx[i] - 3, by[i] - 2, bx[i] + 3, by[i] - 2, ink.StrokeWidth * 0.4f);
        }

        using var star = StarPath(0, -75, 16, 7, 5);
        ink.Fill(star, C(0xFFD23F));
        Face(ink, 0, 0, 0.6f);
        Gift(ink, 55, 78, 0.2f);
        Gift(ink, -58, 80, 0.18f);
    }

    private static void Gift(Ink ink, float x, float y, float s)
    {
        ink.Canvas.Save();
        ink.Canvas.Translate(x, y);
        ink.Canvas.Scale(s, s);
        ink.RoundRect(-65, -35, 130, 110, 6, C(0x9B7BE0));
        for (int i = 0; i < 12; i++)
        {
            using var star = StarPath(-50 + (i % 4) * 32 + (i / 4 % 2) * 12, -15 + (i / 4) * 32, 7, 3, 5);
            ink.Fill(star, C(0xFFD23F), ink.StrokeWidth * 0.5f);
        }

        ink.RoundRect(-75, -55, 150, 25, 5, C(0x7E5CD0));
        ink.RoundRect(-12, -55, 24, 130, 2, C(0xE8413C));
        ink.Ellipse(-25, -68, 25, 14, C(0xE8413C), null, 20);
        ink.Ellipse(25, -68, 25, 14, C(0xE8413C), null, -20);
        ink.Circle(0, -62, 9, C(0xFF6B6B));
        ink.RoundRect(30, 15, 30, 20, 3, C(0xFFFFFF));
        ink.Circle(36, 25, 2.5f, C(0xFFFFFF));
        if (s > 0.5f)
        {
            Face(ink, -30, 30, 1.1f);
        }

        ink.Canvas.Restore();
    }

    private static void Bee(Ink ink)
    {
        for (int i = 0; i < 3; i++)
        {
            Hexagon(ink, -70 + i * 20, 70 - (i % 2) * 12, 11, C(0xFFC93C));
        }

        ink.Ellipse(-20, -35, 25, 35, C(0xDDF3FF), null, -25);
        ink.Ellipse(20, -35, 25, 35, C(0xDDF3FF), null, 25);
        ink.Line(-20, -60, -22, -12, ink.StrokeWidth * 0.5f);
        ink.Line(20, -60, 22, -12, ink.StrokeWidth * 0.5f);
        ink.Ellipse(10, 15, 52, 38, C(0xFFD23F));
        for (int i = 0; i < 3; i++)
        {
            using var stripe = new SKPath();
            float x = -5 + i * 22;
            stripe.AddRect(new SKRect(x, -20, x + 10, 50));
            using var clip = new SKPath();
            clip.AddOval(new SKRect(-42, -23, 62, 53));
            using var band = stripe.Op(clip, SKPathOp.Intersect);
            if (band is not null)
            {
                ink.Fill(band, C(0x3D3A50), ink.StrokeWidth * 0.6f);
            }
        }

        ink.Poly(C(0x3D3A50), 60, 10, 78, 15, 60, 22);
        ink.Circle(-45, 5, 24, C(0xFFD23F));
        ink.Arc(-52, -16, -60, -40, -72, -44);
        ink.Arc(-40, -18, -36, -42, -26, -48);
        Face(ink, -45, 5, 0.85f);
    }

    private static void Snail(Ink ink)
    {
        ink.Blob(C(0xB8E07A), -90, 80, -70, 50, -40, 60, 60, 70, 90, 85, 40, 90, -70, 90);
        ink.Line(-72, 55, -82, 15, ink.StrokeWidth);
        ink.Line(-60, 55, -58, 12, ink.StrokeWidth);
        ink.Circle(-83, 12, 6, C(0xB8E07A));
        ink.Circle(-58, 9, 6, C(0xB8E07A));
        ink.Circle(10, 20, 58, C(0xF2994A));
        using var spiral = new SKPath();
        spiral.MoveTo(10, 20);
        for (int i = 1; i <= 60; i++)
        {
            double a = i * 0.3;
            double d = i * 0.9;
            spiral.LineTo(10 + (float)(Math.Cos(a) * d), 20 + (float)(Math.Sin(a) * d));
        }

        ink.Stroke(spiral);
        Spots(ink, C(0xFFD23F), 10, 20, 44, 44, 9, 4);
        ink.Eye(-72, 64, 5);
        ink.Smile(-84, 76, 8);
    }

    private static void Puppy(Ink ink)
    {
        var fur = C(0xF3D9B1);
        ink.Arc(40, 40, 80, 20, 72, -10, ink.StrokeWidth * 2.5f);
        ink.Ellipse(10, 45, 50, 38, fur);
        ink.Ellipse(30, 35, 18, 14, C(0xB5651D), ink.StrokeWidth * 0.6f);
        Legs(ink, fur, 65, 92, 18, -20, 5, 30, 48);
        ink.Circle(-30, -25, 38, fur);
        ink.Ellipse(-62, -15, 13, 28, C(0xB5651D), null, 15);
        ink.Ellipse(2, -15, 13, 28, C(0xB5651D), null, -15);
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

    private static void Bunny(Ink ink)
    {
        var fur = C(0xF4F0FA);
        ink.Circle(55, 55, 14, C(0xFFFFFF));
        ink.Ellipse(15, 45, 48, 42, fur);
        ink.Ellipse(15, 55, 25, 25, C(0xFFE3EC));
        Legs(ink, fur, 72, 92, 26, -10, 40);
        foreach (int side in new[] { -1, 1 })
        {
            ink.Ellipse(-25 + side * 16, -75, 12, 34, fur, null, side * 12);
            ink.Ellipse(-25 + side * 16, -75, 6, 24, C(0xF7A8B8), null, side * 12);
        }

        ink.Circle(-25, -25, 36, fur);
        Face(ink, -25, -25, 1.2f);
        ink.Poly(C(0xF58FA0), -29, -18, -21, -18, -25, -13);
        ink.Poly(C(0xFFFFFF), -30, -8, -20, -8, -20, 0, -30, 0);
        ink.Line(-25, -8, -25, 0, ink.StrokeWidth * 0.5f);
        ink.Poly(C(0xFF8A3D), -85, 40, -60, 30, -92, 85);
        ink.Blob(C(0x5DBB46), -70, 30, -60, 15, -55, 28, -48, 18, -55, 34);
    }

    private static void FlatShape(Ink ink, int kind)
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
            ink.Circle((float)Math.Cos(a) * 68 * (kind == 2 ? 0.7f : 1), 10 + (float)Math.Sin(a) * 68 * (kind == 2 ? 0.7f : 1), 5, C(0xFFD23F), ink.StrokeWidth * 0.6f);
        }

        Face(ink, 0, 12, 1.2f);
        for (int i = 0; i < 3; i++)
        {
            using var small = ShapePath((kind + i + 1) % 3, 12);
            small.Transform(SKMatrix.CreateTranslation(-80 + i * 80, 88));
            ink.Fill(small, colors[(kind + i + 1) % 3], ink.StrokeWidth * 0.7f);
        }
    }

    private static SKPath ShapePath(int kind, float r)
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

    private static void Cube(Ink ink)
    {
        ink.Poly(C(0xFF8A3D), -55, -35, 0, -65, 55, -35, 0, -5);
        ink.Poly(C(0xE8413C), -55, -35, 0, -5, 0, 70, -55, 40);
        ink.Poly(C(0xC92F2A), 55, -35, 0, -5, 0, 70, 55, 40);
        for (int i = 1; i < 3; i++)
        {
            ink.Line(-55 + i * 18.3f, -35 + i * 10, -55 + i * 18.3f, 40 + i * 10, ink.StrokeWidth * 0.5f);
            ink.Line(55 - i * 18.3f, -35 + i * 10, 55 - i * 18.3f, 40 + i * 10, ink.StrokeWidth * 0.5f);
            ink.Line(-55 + i * 18.3f, -35 - i * 10, i * 18.3f, -5 - i * 10 + 0, ink.StrokeWidth * 0.5f);
        }

        Face(ink, -27, 20, 0.9f);
        ink.Circle(28, 18, 8, C(0xFFD23F), ink.StrokeWidth * 0.6f);
        ink.Circle(28, 40, 8, C(0xFFD23F), ink.StrokeWidth * 0.6f);
        ink.Ellipse(0, 85, 60, 8, C(0xD0C8E0), ink.StrokeWidth * 0.6f);
    }

    private static void Sphere(Ink ink)
    {
        ink.Ellipse(0, 85, 60, 8, C(0xD0C8E0), ink.StrokeWidth * 0.6f);
        ink.Circle(0, 5, 72, C(0x3A8FE0));
        ink.Ellipse(0, 5, 72, 22, C(0x5BA8EE));
        ink.Ellipse(0, 5, 28, 72, C(0x5BA8EE));
        ink.Ellipse(0, 5, 10, 72, C(0x8CC4F2));
        ink.Ellipse(-30, -35, 14, 9, C(0xFFFFFF), ink.StrokeWidth * 0.5f, -35);
        Face(ink, 0, 8, 1.2f);
    }

    private static void Pyramid(Ink ink)
    {
        ink.Ellipse(0, 85, 70, 8, C(0xD0C8E0), ink.StrokeWidth * 0.6f);
        ink.Poly(C(0xFFD23F), 0, -80, -70, 60, 15, 80);
        ink.Poly(C(0xF2B441), 0, -80, 15, 80, 75, 50);
        for (int i = 1; i < 4; i++)
        {
            float t = i / 4f;
            ink.Line(-70 * t, -80 + 140 * t, 15 * t, -80 + 160 * t, ink.StrokeWidth * 0.5f);
            ink.Line(15 * t, -80 + 160 * t, 75 * t, -80 + 130 * t, ink.StrokeWidth * 0.5f);
        }

        Face(ink, -12, 35, 0.9f);
    }

    private static void Wheel(Ink ink, float x, float y, float r)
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

    private static void Car(Ink ink)
    {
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
        Wheel(ink, -50, 58, 24);
        Wheel(ink, 52, 58, 24);
        Face(ink, 22, -20, 0.55f);
    }

    private static void Bus(Ink ink)
    {
        ink.RoundRect(-95, -55, 190, 110, 16, C(0xFFC21C));
        for (int i = 0; i < 5; i++)
        {
            ink.RoundRect(-85 + i * 32, -42, 26, 30, 4, C(0xBFE8FF));
        }

        ink.RoundRect(72, -42, 16, 70, 3, C(0xBFE8FF));
        ink.Line(80, -42, 80, 28, ink.StrokeWidth * 0.6f);
        ink.RoundRect(-95, 2, 190, 10, 2, C(0xE8413C));
        ink.RoundRect(-40, -72, 80, 16, 4, C(0xFFFFFF));
        for (int i = 0; i < 5; i++)
        {
            ink.Line(-30 + i * 15, -68, -22 + i * 15, -60, ink.StrokeWidth * 0.6f);
        }

        ink.RoundRect(84, 30, 10, 12, 3, C(0xFFFFFF));
        Wheel(ink, -55, 58, 22);
        Wheel(ink, 55, 58, 22);
        Face(ink, -5, 30, 0.8f);
    }

    private static void Tractor(Ink ink)
    {
        ink.RoundRect(-10, -85, 10, 40, 3, C(0x3D3A50));
        ink.Circle(-5, -92, 7, C(0xDDDDDD), ink.StrokeWidth * 0.6f);
        ink.Circle(5, -100, 5, C(0xDDDDDD), ink.StrokeWidth * 0.6f);
        ink.RoundRect(-30, -10, 110, 50, 8, C(0x46B75A));
        ink.RoundRect(-85, -60, 60, 100, 6, C(0x46B75A));
        ink.RoundRect(-75, -50, 40, 40, 4, C(0xBFE8FF));
        Face(ink, -55, -30, 0.7f);
        for (int i = 0; i < 4; i++)
        {
            ink.Line(20 + i * 14, -2, 20 + i * 14, 30, ink.StrokeWidth * 0.6f);
        }

        ink.RoundRect(72, 2, 12, 14, 4, C(0xFFD23F));
        ink.Circle(-50, 48, 42, C(0x3D3A50));
        for (int i = 0; i < 12; i++)
        {
            double a = i * Math.PI / 6;
            ink.RoundRect(-50 + (float)Math.Cos(a) * 40 - 4, 48 + (float)Math.Sin(a) * 40 - 4, 8, 8, 2, C(0x5A566A), ink.StrokeWidth * 0.5f);
        }

        ink.Circle(-50, 48, 24, C(0xFFC21C));
        ink.Circle(-50, 48, 8, C(0xE8413C));
        Wheel(ink, 55, 62, 24);
    }

    private static void Airplane(Ink ink)
    {
        ink.Blob(C(0xFFFFFF), -95, -70, -80, -85, -60, -80, -50, -65, -90, -60);
        ink.Blob(C(0xFFFFFF), 60, 70, 75, 58, 95, 65, 92, 80, 62, 82);
        ink.Poly(C(0x3A8FE0), -10, -10, 30, -80, 45, -80, 25, -10);
        ink.Poly(C(0xE8413C), 65, -10, 85, -55, 95, -55, 90, -5);
        ink.RoundRect(-90, -20, 185, 40, 20, C(0xECEFF4));
        for (int i = 0; i < 6; i++)
        {
            ink.Circle(-50 + i * 20, -4, 6, C(0xBFE8FF));
        }

        ink.Circle(-76, -2, 10, C(0xBFE8FF));
        ink.RoundRect(-90, 6, 185, 6, 2, C(0xE8413C), ink.StrokeWidth * 0.5f);
        ink.Poly(C(0x2F7BC8), -10, 12, 30, 75, 45, 75, 25, 12);
        ink.Ellipse(-95, 0, 5, 28, C(0xC9D3E0));
        ink.Circle(-92, 0, 5, C(0xFFD23F));
        Face(ink, -62, 6, 0.45f);
    }

    private static void Hexagon(Ink ink, float x, float y, float r, SKColor color)
    {
        var xy = new float[12];
        for (int i = 0; i < 6; i++)
        {
            double a = Math.PI / 6 + i * Math.PI / 3;
            xy[i * 2] = x + (float)Math.Cos(a) * r;
            xy[i * 2 + 1] = y + (float)Math.Sin(a) * r;
        }

        ink.Poly(color, xy);
    }

    public static SKPath StarPath(float x, float y, float outer, float inner, int points)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            double a = -Math.PI / 2 + i * Math.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            var p = new SKPoint(x + (float)Math.Cos(a) * r, y + (float)Math.Sin(a) * r);
            if (i == 0)
            {
                path.MoveTo(p);
            }
            else
            {
                path.LineTo(p);
            }
        }

        path.Close();
        return path;
    }
}
