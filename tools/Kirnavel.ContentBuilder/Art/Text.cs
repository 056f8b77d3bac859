using SkiaSharp;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>Centred text that shrinks to fit its width; outlined so it reads on any background.</summary>
public static class Text
{
    public static void DrawFitted(Ink ink, string text, float centreX, float centreY, float maxWidth, float size, bool bold, bool light)
    {
        using var font = new SKFont(bold ? FontProvider.Bold : FontProvider.Regular, size);
        while (font.MeasureText(text) > maxWidth && font.Size > 12)
        {
            font.Size -= 2;
        }

        font.Edging = SKFontEdging.Antialias;
        font.GetFontMetrics(out var metrics);
        float baseline = centreY - (metrics.Ascent + metrics.Descent) / 2;
        if (ink.LineArt)
        {
            // Colouring pages: letters as outlines, so a child can paint them too.
            using var outline = ink.StrokePaint(Math.Max(2.5f, font.Size / 18));
            ink.Canvas.DrawText(text, centreX, baseline, SKTextAlign.Center, font, outline);
            return;
        }

        using var stroke = ink.StrokePaint(font.Size / 7);
        ink.Canvas.DrawText(text, centreX, baseline, SKTextAlign.Center, font, stroke);
        using var fill = new SKPaint { IsAntialias = true, Color = light ? SKColors.White : new SKColor(0xFFFFD23F) };
        ink.Canvas.DrawText(text, centreX, baseline, SKTextAlign.Center, font, fill);
    }
}
