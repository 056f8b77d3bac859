/*
 * Turns an IconShape into fills and strokes sent to raylib in one colour around a centre point.
 * Draw derives a half side and a stroke width from the requested size, and the cases place their
 * parts mostly as fractions of that half side, so an icon scales as a whole. Offsets follow screen
 * axes, where negative y is up. Star and Quad break their outlines into triangles, while Triangle,
 * Line and RoundedRect come from Shapes. No state is kept between calls, so an icon must be drawn
 * again in each frame that shows it.
 */
using System.Numerics;
using Kirnavel.Engine.UI;
using Raylib_cs;
using static Kirnavel.Desktop.Rendering.Shapes;

namespace Kirnavel.Desktop.Rendering;

/// <summary>Draws the interface's vector icons from raylib shapes, centred in a square of side s.</summary>
public static class IconPainter
{
    /// <summary>
    /// The fonts are read only by the icon that is a letter; the others are pure geometry and
    /// ignore them.
    /// </summary>
    public static void Draw(IconShape shape, Vector2 c, float s, float strokeFraction, Color color, FontSet fonts)
    {
        // The stroke is a share of the full side, not of the half side, and never thinner than 2
        // pixels: s = 100 with a fraction of 0.08 gives 8, while s = 20 would give 1.6 and is
        // raised to 2.
        float t = MathF.Max(2f, s * strokeFraction);
        float h = s / 2f;
        // There is no default case, so a shape without a case here draws nothing and raises no
        // error.
        switch (shape)
        {
            case IconShape.Play:
                Triangle(c + new Vector2(-h * 0.55f, -h * 0.75f), c + new Vector2(-h * 0.55f, h * 0.75f), c + new Vector2(h * 0.8f, 0), color);
                break;
            case IconShape.Download:
                Line(c + new Vector2(0, -h * 0.85f), c + new Vector2(0, h * 0.2f), t, color);
                // The head starts at the centre while the shaft runs on to 0.2h, so the shaft's
                // end is hidden inside the head. Its corners run clockwise on screen and those of
                // Play run counter-clockwise, so Triangle has to accept both windings.
                Triangle(c + new Vector2(-h * 0.5f, 0), c + new Vector2(h * 0.5f, 0), c + new Vector2(0, h * 0.55f), color);
                Line(c + new Vector2(-h * 0.8f, h * 0.85f), c + new Vector2(h * 0.8f, h * 0.85f), t, color);
                break;
            case IconShape.Trash:
                Line(c + new Vector2(-h * 0.75f, -h * 0.55f), c + new Vector2(h * 0.75f, -h * 0.55f), t, color);
                Line(c + new Vector2(-h * 0.22f, -h * 0.8f), c + new Vector2(h * 0.22f, -h * 0.8f), t, color);
                // The sides start at -0.35h, leaving a gap under the lid at -0.55h, and lean in
                // from 0.55h to 0.42h, where the floor line joins their lower ends.
                Line(c + new Vector2(-h * 0.55f, -h * 0.35f), c + new Vector2(-h * 0.42f, h * 0.85f), t, color);
                Line(c + new Vector2(h * 0.55f, -h * 0.35f), c + new Vector2(h * 0.42f, h * 0.85f), t, color);
                Line(c + new Vector2(-h * 0.42f, h * 0.85f), c + new Vector2(h * 0.42f, h * 0.85f), t, color);
                Line(c + new Vector2(0, -h * 0.2f), c + new Vector2(0, h * 0.55f), t * 0.8f, color);
                break;
            case IconShape.Gear:
                // Eight teeth stand 45 degrees apart. Each starts at 0.55h, inside the ring that
                // reaches 0.66h, so tooth and body overlap without a seam; only the part out to
                // 0.82h shows as a tooth.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Line(c + dir * h * 0.55f, c + dir * h * 0.82f, t * 1.6f, color);
                }

                Raylib.DrawRing(c, h * 0.25f, h * 0.66f, 0, 360, 36, color);
                break;
            case IconShape.Exit:
                // Raylib's angles start at the right and grow clockwise on screen, so an arc from
                // -60 to 240 leaves a 60 degree gap centred on the top, through which the vertical
                // bar passes.
                Raylib.DrawRing(c, h * 0.62f - t / 2f, h * 0.62f + t / 2f, -60, 240, 36, color);
                Line(c + new Vector2(0, -h * 0.85f), c + new Vector2(0, -h * 0.1f), t, color);
                break;
            case IconShape.Star:
                Star(c, h * 0.95f, h * 0.42f, color);
                break;
            case IconShape.ArrowLeft:
                Line(c + new Vector2(h * 0.3f, -h * 0.7f), c + new Vector2(-h * 0.4f, 0), t * 1.4f, color);
                Line(c + new Vector2(-h * 0.4f, 0), c + new Vector2(h * 0.3f, h * 0.7f), t * 1.4f, color);
                break;
            case IconShape.ArrowRight:
                Line(c + new Vector2(-h * 0.3f, -h * 0.7f), c + new Vector2(h * 0.4f, 0), t * 1.4f, color);
                Line(c + new Vector2(h * 0.4f, 0), c + new Vector2(-h * 0.3f, h * 0.7f), t * 1.4f, color);
                break;
            case IconShape.Plus:
                Line(c + new Vector2(-h * 0.6f, 0), c + new Vector2(h * 0.6f, 0), t * 1.4f, color);
                Line(c + new Vector2(0, -h * 0.6f), c + new Vector2(0, h * 0.6f), t * 1.4f, color);
                break;
            case IconShape.Minus:
                Line(c + new Vector2(-h * 0.6f, 0), c + new Vector2(h * 0.6f, 0), t * 1.4f, color);
                break;
            case IconShape.Check:
                Line(c + new Vector2(-h * 0.65f, 0), c + new Vector2(-h * 0.15f, h * 0.5f), t * 1.4f, color);
                Line(c + new Vector2(-h * 0.15f, h * 0.5f), c + new Vector2(h * 0.7f, -h * 0.55f), t * 1.4f, color);
                break;
            case IconShape.Cross:
                Line(c + new Vector2(-h * 0.55f, -h * 0.55f), c + new Vector2(h * 0.55f, h * 0.55f), t * 1.4f, color);
                Line(c + new Vector2(-h * 0.55f, h * 0.55f), c + new Vector2(h * 0.55f, -h * 0.55f), t * 1.4f, color);
                break;
            case IconShape.Speaker:
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.8f, c.Y - h * 0.25f, h * 0.4f, h * 0.5f), color);
                // The cone is a four-sided shape cut into two triangles along the edge from (0,
                // -0.7h) to (-0.5h, 0.25h). It begins at -0.5h, inside the box that ends at -0.4h,
                // so the two join.
                Triangle(c + new Vector2(-h * 0.5f, -h * 0.25f), c + new Vector2(0, -h * 0.7f), c + new Vector2(-h * 0.5f, h * 0.25f), color);
                Triangle(c + new Vector2(0, -h * 0.7f), c + new Vector2(0, h * 0.7f), c + new Vector2(-h * 0.5f, h * 0.25f), color);
                // Both sound waves span 45 degrees either side of straight right. Their stroke
                // grows outwards from the given radius instead of being centred on it as in the
                // other rings.
                Raylib.DrawRing(c + new Vector2(0.1f * h, 0), h * 0.45f, h * 0.45f + t, -45, 45, 16, color);
                Raylib.DrawRing(c + new Vector2(0.1f * h, 0), h * 0.75f, h * 0.75f + t, -45, 45, 16, color);
                break;
            case IconShape.Facebook:
            {
                float size = s * 1.05f;
                // Glyph sizes depend on the font, so the letter is measured first and shifted back
                // by half its width and height to centre it.
                var m = Raylib.MeasureTextEx(fonts.Bold, "f", size, 0);
                Raylib.DrawTextEx(fonts.Bold, "f", new Vector2(c.X - m.X / 2f, c.Y - m.Y / 2f), size, 0, color);
                break;
            }

            case IconShape.Instagram:
            {
                var outer = new Rectangle(c.X - h * 0.8f, c.Y - h * 0.8f, h * 1.6f, h * 1.6f);
                Raylib.DrawRectangleRoundedLinesEx(outer, 0.6f, 12, t, color);
                Raylib.DrawRing(c, h * 0.34f, h * 0.34f + t, 0, 360, 32, color);
                Raylib.DrawCircleV(c + new Vector2(h * 0.45f, -h * 0.45f), t * 0.75f, color);
                break;
            }

            case IconShape.Globe:
                Raylib.DrawRing(c, h * 0.8f - t / 2f, h * 0.8f + t / 2f, 0, 360, 40, color);
                Line(c + new Vector2(-h * 0.8f, 0), c + new Vector2(h * 0.8f, 0), t * 0.8f, color);
                Line(c + new Vector2(0, -h * 0.8f), c + new Vector2(0, h * 0.8f), t * 0.8f, color);
                break;
            case IconShape.Cards:
                RoundedRect(new Rectangle(c.X - h * 0.75f, c.Y - h * 0.6f, h * 0.9f, h * 1.2f), h * 0.15f, color);
                RoundedRect(new Rectangle(c.X - h * 0.15f, c.Y - h * 0.75f, h * 0.9f, h * 1.2f), h * 0.15f, color);
                break;
            case IconShape.Menu:
                for (int i = -1; i <= 1; i++)
                {
                    Line(c + new Vector2(-h * 0.62f, i * h * 0.5f), c + new Vector2(h * 0.62f, i * h * 0.5f), t * 1.3f, color);
                }

                break;
            case IconShape.Camera:
                RoundedRect(new Rectangle(c.X - h * 0.32f, c.Y - h * 0.72f, h * 0.64f, h * 0.4f), h * 0.1f, color);
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(c.X - h * 0.85f, c.Y - h * 0.45f, h * 1.7f, h * 1.15f), 0.3f, 12, t, color);
                // The lens sits 0.12h below the icon's centre because the body runs from -0.45h to
                // 0.7h, which puts the body's own middle at about that height.
                Raylib.DrawRing(c + new Vector2(0, h * 0.12f), h * 0.3f - t / 2f, h * 0.3f + t / 2f, 0, 360, 32, color);
                Raylib.DrawCircleV(c + new Vector2(h * 0.55f, -h * 0.22f), t * 0.7f, color);
                break;
            case IconShape.Record:
                Raylib.DrawCircleV(c, h * 0.62f, color);
                break;
            case IconShape.Stop:
                RoundedRect(new Rectangle(c.X - h * 0.55f, c.Y - h * 0.55f, h * 1.1f, h * 1.1f), h * 0.15f, color);
                break;
            case IconShape.Book:
                // Two pages opening from a spine, with a gap between them.
                Quad(c + new Vector2(-h * 0.9f, -h * 0.55f), c + new Vector2(-h * 0.08f, -h * 0.38f),
                    c + new Vector2(-h * 0.08f, h * 0.72f), c + new Vector2(-h * 0.9f, h * 0.55f), color);
                Quad(c + new Vector2(h * 0.9f, -h * 0.55f), c + new Vector2(h * 0.08f, -h * 0.38f),
                    c + new Vector2(h * 0.08f, h * 0.72f), c + new Vector2(h * 0.9f, h * 0.55f), color);
                break;
            case IconShape.Magic:
                Line(c + new Vector2(-h * 0.72f, h * 0.72f), c + new Vector2(h * 0.1f, -h * 0.1f), t * 1.5f, color);
                // The wand's tip is about 0.35h from the star's centre, between the star's inner
                // radius of 0.22h and outer radius of 0.5h, so the two touch.
                Star(c + new Vector2(h * 0.35f, -h * 0.35f), h * 0.5f, h * 0.22f, color);
                Raylib.DrawCircleV(c + new Vector2(-h * 0.45f, -h * 0.6f), t * 0.8f, color);
                Raylib.DrawCircleV(c + new Vector2(h * 0.7f, h * 0.3f), t * 0.8f, color);
                break;
            case IconShape.ZoomIn:
            case IconShape.ZoomOut:
            {
                var lens = c + new Vector2(-h * 0.14f, -h * 0.14f);
                Raylib.DrawRing(lens, h * 0.52f - t / 2f, h * 0.52f + t / 2f, 0, 360, 36, color);
                // An offset of 0.4h on both axes is about 0.57h from the lens centre, next to the
                // rim at 0.52h, so the handle starts at the rim and stays out of the glass.
                Line(lens + new Vector2(h * 0.4f, h * 0.4f), c + new Vector2(h * 0.78f, h * 0.78f), t * 1.7f, color);
                Line(lens + new Vector2(-h * 0.26f, 0), lens + new Vector2(h * 0.26f, 0), t, color);
                if (shape == IconShape.ZoomIn)
                {
                    Line(lens + new Vector2(0, -h * 0.26f), lens + new Vector2(0, h * 0.26f), t, color);
                }

                break;
            }

            case IconShape.Home:
                Triangle(c + new Vector2(-h * 0.9f, -h * 0.05f), c + new Vector2(0, -h * 0.85f), c + new Vector2(h * 0.9f, -h * 0.05f), color);
                // The walls start at -0.1h, slightly above the roof's lower edge at -0.05h; the
                // overlap keeps a gap from showing between them.
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.6f, c.Y - h * 0.1f, h * 1.2f, h * 0.85f), color);
                break;
        }
    }

    /// <summary>
    /// Splits along the diagonal from a to c, so the corners must follow the outline in order, in
    /// either direction, and the shape should be convex. Swapping two neighbouring corners would
    /// give a crossed figure.
    /// </summary>
    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    private static void Star(Vector2 c, float outer, float inner, Color color)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Points are 36 degrees apart and start at -90 degrees, which is straight up on
            // screen. Even indexes take the outer radius and odd ones the inner: point 0 is the
            // top tip, point 1 the notch to its right.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        for (int i = 0; i < 10; i++)
        {
            // A fan from the centre fills the notched outline correctly because the centre sees
            // every edge. The remainder joins point 9 back to point 0 and closes the last tip.
            Triangle(c, points[i], points[(i + 1) % 10], color);
        }
    }
}
