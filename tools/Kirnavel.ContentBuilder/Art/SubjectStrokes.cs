/*
 * Holds the building blocks that the subject families call while they draw: faces, legs, spots,
 * tails, hexagons and stars, placed by the caller's coordinates. The drawing helpers paint
 * straight onto the Ink they get, so callers must call them after the body they sit on. StarPath
 * paints nothing and returns a path for the caller to fill and dispose. No state is kept between
 * calls.
 */
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>Card subjects of strokes that many subjects share: faces, legs, spots, tails, stars; drawn like every subject in the box from -100 to 100 (y down).</summary>
public static class SubjectStrokes
{
    /// <summary>
    /// Forces the alpha byte to full, so colours can be written as plain RGB: 0x3A8FE0 becomes
    /// 0xFF3A8FE0.
    /// </summary>
    internal static SKColor C(uint rgb) => new(0xFF000000 | rgb);

    /// <summary>
    /// s scales offsets and sizes alike around (x, y). At s = 1 the cheeks reach 15 + 3.5 = 18.5 to
    /// each side, so a face at 0.5 needs a space about 18.5 wide.
    /// </summary>
    internal static void Face(Ink ink, float x, float y, float s)
    {
        ink.Eye(x - 9 * s, y - 3 * s, 5 * s);
        ink.Eye(x + 9 * s, y - 3 * s, 5 * s);
        ink.Smile(x, y + 6 * s, 10 * s);
        ink.Ellipse(x - 15 * s, y + 5 * s, 3.5f * s, 2.2f * s, C(0xF58FA0), 0);
        ink.Ellipse(x + 15 * s, y + 5 * s, 3.5f * s, 2.2f * s, C(0xF58FA0), 0);
    }

    /// <summary>
    /// Each x is the centre line of a leg, and bottom must be greater than top since y runs down.
    /// The two short toe lines stand a quarter of the width to either side: 5 each way for a width
    /// of 20.
    /// </summary>
    internal static void Legs(Ink ink, SKColor color, float top, float bottom, float width, params float[] xs)
    {
        foreach (float x in xs)
        {
            ink.RoundRect(x - width / 2, top, width, bottom - top, width / 2.5f, color);
            ink.Line(x - width / 4, bottom - 4, x - width / 4, bottom - 1, ink.StrokeWidth * 0.6f);
            ink.Line(x + width / 4, bottom - 4, x + width / 4, bottom - 1, ink.StrokeWidth * 0.6f);
        }
    }

    internal static void Spots(Ink ink, SKColor color, float cx, float cy, float rx, float ry, int count, float size)
    {
        // Spots on a sunflower spiral stay inside the ellipse and never clump, whatever the count.
        for (int i = 0; i < count; i++)
        {
            // About 137.5 degrees per step, the golden angle, which keeps successive spots from
            // lining up in rows.
            double a = i * 2.39996;
            // The square root evens out the density, as area grows with the square of the
            // distance. Centres stay within 0.8 of the ellipse: with four spots the distances run
            // from 0.28 to 0.75. A count of 0 skips the loop, so nothing is divided by it.
            double d = Math.Sqrt((i + 0.5) / count) * 0.8;
            float x = cx + (float)(Math.Cos(a) * d * rx);
            float y = cy + (float)(Math.Sin(a) * d * ry);
            ink.Ellipse(x, y, size * (0.7f + 0.3f * (i % 3)), size * (0.6f + 0.25f * (i % 2)), color, ink.StrokeWidth * 0.6f, i * 37);
        }
    }

    internal static void Tail(Ink ink, float x, float y, float x2, float y2, SKColor tuft)
    {
        // The bend is placed 10 to the right of halfway and 25 above the start. The tuft is
        // painted afterwards so that it covers the end of the stroke.
        ink.Arc(x, y, (x + x2) / 2 + 10, y - 25, x2, y2, ink.StrokeWidth * 1.6f);
        ink.Blob(tuft, x2 - 7, y2 - 6, x2 + 6, y2 - 9, x2 + 9, y2 + 4, x2, y2 + 10, x2 - 9, y2 + 5);
    }

    internal static void Hexagon(Ink ink, float x, float y, float r, SKColor color)
    {
        var xy = new float[12];
        for (int i = 0; i < 6; i++)
        {
            // Starting at 30 degrees puts corners straight above and below the centre and leaves
            // upright sides left and right. r runs from centre to corner, so r = 10 gives a width
            // of about 17.3.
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
            // Starts at -90 degrees, which is straight up with y down, so the first tip points
            // upwards. Five points make ten corners 36 degrees apart, the even ones on the outer
            // radius and the odd ones on the inner.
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
