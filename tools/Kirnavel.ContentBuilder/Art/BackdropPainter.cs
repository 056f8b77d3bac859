/*
 * Paints a scene from back to front inside a clipped rectangle: sky, stars or a sun, clouds, two
 * hills, ground, grass, flowers and a scatter of irregular shapes. Placement comes from the
 * caller's random source, read in call order, so adding or removing one draw moves everything
 * drawn after it, including what the caller later takes from the same source. The ink's
 * StrokeWidth and SolidDetails are changed along the way; Paint puts the width back and leaves
 * SolidDetails off.
 */
using Kirnavel.ContentBuilder.Build;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>
/// The scene behind a card's subject: sky, sun, clouds, patterned hills, grass and a scatter of small shapes.
/// The many corners and edges are what lets the tracker find a card seen at an angle.
/// </summary>
public static class BackdropPainter
{
    /// <summary>
    /// Takes 0xRRGGBB and sets the top byte to make the colour opaque: 0xE8413C becomes 0xFFE8413C.
    /// </summary>
    private static SKColor C(uint rgb) => new(0xFF000000 | rgb);

    private static readonly SKColor[] Confetti =
    {
        C(0xE8413C), C(0xFFD23F), C(0x3A8FE0), C(0x46B75A), C(0xFF7AA2), C(0x9B7BE0), C(0xFF8A3D), C(0x43C6DB),
    };

    public static void Paint(Ink ink, SKRect area, BackdropTheme theme, DeterministicRandom r)
    {
        var canvas = ink.Canvas;
        canvas.Save();
        canvas.ClipRect(area);
        // hillB colours the far hill and hillA the near one. Meadow has no arm of its own and
        // takes the default, as would any value added to the enum later.
        var (sky, hillA, hillB, ground) = theme switch
        {
            BackdropTheme.Snow => (C(0x1F3B73), C(0xE8F1FF), C(0xCFE0F7), C(0xFFFFFF)),
            BackdropTheme.Cosmos => (C(0x2A1B52), C(0x8E6CE0), C(0x6B4FC2), C(0xB39DDB)),
            BackdropTheme.Sunset => (C(0xFFB38A), C(0x7CC28F), C(0x5EAE74), C(0x9EDC8E)),
            _ => (C(0x9FD8F7), C(0x8BD17C), C(0x6CC16A), C(0xA8E08F)),
        };
        using (var skyPaint = new SKPaint { Color = ink.LineArt ? SKColors.White : sky })
        {
            canvas.DrawRect(area, skyPaint);
        }

        float w = area.Width, h = area.Height, x0 = area.Left, y0 = area.Top;

        // Faint large circles break up the flat sky without drawing the eye.
        if (!ink.LineArt)
        {
            for (int i = 0; i < 14; i++)
            {
                using var soft = new SKPaint { IsAntialias = true, Color = sky.WithAlpha(255).Lerp(SKColors.White, r.Range(0.1f, 0.3f)) };
                canvas.DrawCircle(x0 + r.Range(0, w), y0 + r.Range(0, h * 0.6f), r.Range(20, 70), soft);
            }
        }

        if (theme is BackdropTheme.Snow or BackdropTheme.Cosmos)
        {
            ink.SolidDetails = true;
            for (int i = 0; i < 40; i++)
            {
                // Chance picks between five and four points; the path is disposed on each pass.
                using var star = SubjectPainter.StarPath(x0 + r.Range(0, w), y0 + r.Range(0, h * 0.65f), r.Range(6, 14), r.Range(2.5f, 5), r.Chance(0.5) ? 5 : 4);
                ink.Fill(star, theme == BackdropTheme.Snow ? C(0xFFFFFF) : C(0xFFE27A), ink.StrokeWidth * 0.5f);
            }

            ink.SolidDetails = false;
        }
        else
        {
            // Every card puts its sun somewhere else, so the cards of one set share as little as possible.
            Sun(ink, x0 + w * r.Range(0.1f, 0.9f), y0 + h * r.Range(0.1f, 0.2f), h * r.Range(0.06f, 0.1f), r.Next(7, 14));
        }

        // Clouds start from 12%, 45% and 78% of the width, with the middle one lower, so the
        // jitter of 30 cannot bunch them together on a wide scene.
        for (int i = 0; i < 3; i++)
        {
            Cloud(ink, x0 + w * (0.12f + i * 0.33f) + r.Range(-30, 30), y0 + h * (0.1f + (i % 2) * 0.12f), r.Range(0.8f, 1.2f), theme);
        }

        // The far hill must come first: the near one starts lower, at 74% of the height against
        // 62%, and overlaps it, and the ground at 86% then covers the foot of both.
        Hill(ink, area, 0.62f, hillB, r, stripes: true);
        Hill(ink, area, 0.74f, hillA, r, stripes: false);
        using (var groundPath = new SKPath())
        {
            // The extra 10 on three sides pushes those outlines beyond the clip, leaving only the
            // top edge visible.
            groundPath.AddRect(new SKRect(x0 - 10, y0 + h * 0.86f, x0 + w + 10, y0 + h + 10));
            ink.Fill(groundPath, ground);
        }

        for (int i = 0; i < 26; i++)
        {
            // Dividing by 25 for 26 tufts puts the first on the left edge and the last on the
            // right, before jitter.
            float gx = x0 + i * w / 25 + r.Range(-8, 8), gy = y0 + h * 0.86f + r.Range(4, h * 0.12f);
            ink.Arc(gx - 8, gy, gx - 6, gy - 14, gx - 10, gy - 22, ink.StrokeWidth * 0.6f);
            ink.Arc(gx, gy, gx + 2, gy - 16, gx + 1, gy - 26, ink.StrokeWidth * 0.6f);
            ink.Arc(gx + 8, gy, gx + 9, gy - 12, gx + 14, gy - 19, ink.StrokeWidth * 0.6f);
            if (i % 3 == 0)
            {
                ink.SolidDetails = true;
                ink.Ellipse(gx + 18, gy + 6, r.Range(5, 9), r.Range(3, 5), C(0xC9C0B0), ink.StrokeWidth * 0.5f);
                ink.SolidDetails = false;
            }
        }

        ink.SolidDetails = true;
        for (int i = 0; i < 10; i++)
        {
            SmallFlower(ink, x0 + r.Range(10, w - 10), y0 + h * r.Range(0.8f, 0.97f), r.Range(6, 10), r.Pick(Confetti));
        }

        // Irregular shapes, each one different: repeated motifs would match each other and every other card.
        ink.SolidDetails = true;
        // The loop below sets a new width for each shape because Poly and Blob are given none, so
        // the caller's width is kept here and put back afterwards.
        float lineWidth = ink.StrokeWidth;
        for (int i = 0; i < 55; i++)
        {
            float cx = x0 + r.Range(0, w), cy = y0 + r.Range(0, h * 0.8f);
            float size = r.Range(8, 20);
            int corners = r.Next(3, 8);
            var xy = new float[corners * 2];
            double turn = r.Range(0, 6.28f);
            for (int k = 0; k < corners; k++)
            {
                // Corners are spaced evenly, then each is nudged by up to 0.3 radians. Even with
                // seven corners the step is about 0.9, more than the 0.6 two neighbours can close,
                // so they stay in order around the centre and a polygon's edges do not cross.
                // Eleven or more corners would break that.
                double angle = turn + k * Math.PI * 2 / corners + r.Range(-0.3f, 0.3f);
                float radius = size * r.Range(0.45f, 1.1f);
                xy[k * 2] = cx + (float)Math.Cos(angle) * radius;
                xy[k * 2 + 1] = cy + (float)Math.Sin(angle) * radius;
            }

            ink.StrokeWidth = r.Range(2.5f, 4.5f);
            if (r.Chance(0.3))
            {
                ink.Blob(r.Pick(Confetti), xy);
            }
            else
            {
                ink.Poly(r.Pick(Confetti), xy);
            }
        }

        ink.StrokeWidth = lineWidth;
        ink.SolidDetails = false;
        canvas.Restore();
    }

    private static void Sun(Ink ink, float x, float y, float r, int rays)
    {
        for (int i = 0; i < rays; i++)
        {
            double a = i * Math.PI * 2 / rays;
            float c = (float)Math.Cos(a), s = (float)Math.Sin(a);
            // Each ray is a triangle with its base at 1.15 r and its tip at 1.7 r; (-s, c) is the
            // direction across the ray, giving a half-width of 0.18 r. Ray 0 has c = 1 and s = 0,
            // so its points are (1.15 r, 0.18 r), (1.7 r, 0) and (1.15 r, -0.18 r) from the
            // centre.
            ink.Poly(C(0xFFB52E), x + c * r * 1.15f - s * r * 0.18f, y + s * r * 1.15f + c * r * 0.18f,
                x + c * r * 1.7f, y + s * r * 1.7f, x + c * r * 1.15f + s * r * 0.18f, y + s * r * 1.15f - c * r * 0.18f);
        }

        ink.Circle(x, y, r, C(0xFFD84A));
        ink.Eye(x - r * 0.35f, y - r * 0.1f, r * 0.14f);
        ink.Eye(x + r * 0.35f, y - r * 0.1f, r * 0.14f);
        ink.Smile(x, y + r * 0.3f, r * 0.5f);
    }

    private static void Cloud(Ink ink, float x, float y, float s, BackdropTheme theme)
    {
        var color = theme == BackdropTheme.Cosmos ? C(0x5C4A9A) : C(0xFFFFFF);
        ink.Blob(color, x - 60 * s, y + 10 * s, x - 45 * s, y - 20 * s, x - 15 * s, y - 30 * s, x + 15 * s, y - 38 * s,
            x + 45 * s, y - 22 * s, x + 65 * s, y + 5 * s, x + 40 * s, y + 25 * s, x - 30 * s, y + 25 * s);
        ink.Arc(x - 30 * s, y + 5 * s, x - 20 * s, y - 8 * s, x - 5 * s, y - 2 * s, ink.StrokeWidth * 0.5f);
        ink.Arc(x + 10 * s, y - 8 * s, x + 22 * s, y - 20 * s, x + 35 * s, y - 8 * s, ink.StrokeWidth * 0.5f);
    }

    /// <summary>
    /// Six crest points, each 10 to 70 above the level, are joined to two corners far below into
    /// one closed smooth shape. It overhangs the area on the sides and bottom so that those
    /// outlines fall outside Paint's clip.
    /// </summary>
    private static void Hill(Ink ink, SKRect area, float level, SKColor color, DeterministicRandom r, bool stripes)
    {
        float w = area.Width, top = area.Top + area.Height * level;
        var xy = new List<float>();
        int bumps = 5;
        for (int i = 0; i <= bumps; i++)
        {
            xy.Add(area.Left - 40 + i * (w + 80) / bumps);
            xy.Add(top - r.Range(10, 70));
        }

        xy.AddRange(new[] { area.Right + 60, area.Bottom + 60, area.Left - 60, area.Bottom + 60 });
        using var hill = Ink.SmoothClosed(xy.ToArray());
        ink.Fill(hill, color);
        ink.Canvas.Save();
        // This clip narrows the one set by Paint, so the decoration stays on the hill; Restore
        // brings back the scene clip.
        ink.Canvas.ClipPath(hill);
        if (stripes)
        {
            for (int i = 0; i < 14; i++)
            {
                float x = area.Left + i * w / 13;
                ink.Arc(x - 30, top + 80, x, top - 10, x + 40, top + 90, ink.StrokeWidth * 0.5f);
            }
        }
        else
        {
            ink.SolidDetails = true;
            for (int i = 0; i < 30; i++)
            {
                // For the near hill, level 0.74 plus 0.12 ends at 0.86, just where the ground
                // begins, so the spots fill the strip that stays visible.
                ink.Ellipse(area.Left + r.Range(0, w), top + r.Range(0, area.Height * 0.12f), r.Range(3, 9), r.Range(3, 7), color.Lerp(SKColors.White, 0.35f), ink.StrokeWidth * 0.45f, r.Range(0, 180));
            }

            ink.SolidDetails = false;
        }

        ink.Canvas.Restore();
    }

    private static void SmallFlower(Ink ink, float x, float y, float s, SKColor color)
    {
        // Petals sit 72 degrees apart at distance s with radius 0.6 s, which leaves a hole of 0.4
        // s that the centre of 0.5 s covers.
        for (int i = 0; i < 5; i++)
        {
            double a = i * Math.PI * 2 / 5;
            ink.Circle(x + (float)Math.Cos(a) * s, y + (float)Math.Sin(a) * s, s * 0.6f, color, ink.StrokeWidth * 0.45f);
        }

        ink.Circle(x, y, s * 0.5f, C(0xFFD23F), ink.StrokeWidth * 0.45f);
    }

    /// <summary>
    /// Blends channel by channel, with t expected from 0 to 1; the cast drops the fraction, so 159
    /// towards 255 at 0.25 gives 183. The result is opaque whatever the alpha of a.
    /// </summary>
    private static SKColor Lerp(this SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t),
        (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t));
}
