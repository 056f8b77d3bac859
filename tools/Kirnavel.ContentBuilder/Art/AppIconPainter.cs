/*
 * Builds one square master picture and scales it to the size asked for, returning PNG bytes. Paint
 * calls Master afresh each time, so several sizes mean building the picture several times, and it
 * disposes both the master and the scaled copy. The master is as large as the emblem's shorter
 * side, and its corner radius, letter and halo are fractions of that side.
 */
using Kirnavel.App.UI;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>
/// The app's icon for menus and launchers: the emblem the home screen draws for a product, made for "Kirnavel",
/// squared, with its initial in the title's dark blue on the soft disc, in the sizes desktops look for.
/// </summary>
public static class AppIconPainter
{
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    public static string FileName(int size) => $"kirnavel-{size}.png";

    public static byte[] Paint(int size)
    {
        using var master = Master();
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var scaled = master.Resize(info, new SKSamplingOptions(SKCubicResampler.Mitchell));
        return Png.Encode(scaled);
    }

    private static SKBitmap Master()
    {
        var emblem = ProductArt.Emblem("Kirnavel");
        int side = Math.Min(emblem.Width, emblem.Height);
        // Centres the crop: an emblem of 300 by 200 gives side 200, x0 = 50 and y0 = 0, so the
        // first pixel copied starts at byte 200.
        int x0 = (emblem.Width - side) / 2, y0 = (emblem.Height - side) / 2;
        // Unpremul, because the colours are copied with their alpha kept separate; drawing onto
        // the premultiplied bitmap below converts them.
        var bitmap = new SKBitmap(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                int i = ((y0 + y) * emblem.Width + x0 + x) * 4;
                bitmap.SetPixel(x, y, new SKColor(emblem.Pixels[i], emblem.Pixels[i + 1], emblem.Pixels[i + 2], emblem.Pixels[i + 3]));
            }
        }

        var rounded = new SKBitmap(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(rounded))
        {
            canvas.Clear(SKColors.Transparent);
            using var clip = new SKPath();
            clip.AddRoundRect(new SKRect(0, 0, side, side), side * 0.2f, side * 0.2f);
            // The clip must be set before anything is drawn, as it does not affect earlier
            // drawing.
            canvas.ClipPath(clip, antialias: true);
            canvas.DrawBitmap(bitmap, 0, 0);
            using var font = new SKFont(FontProvider.Bold, side * 0.62f) { Edging = SKFontEdging.Antialias };
            // Text is placed by its baseline, so half the capital height is added to centre the
            // letter: with side 200 and a height of 100 it spans 50 to 150.
            float baseline = side / 2f + font.Metrics.CapHeight / 2f;
            // The halo goes first. Its stroke straddles the letter's edge and the fill covers the
            // inner half, leaving about 2.5 percent of the side in white.
            using var halo = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = side * 0.05f, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
            canvas.DrawText("K", side / 2f, baseline, SKTextAlign.Center, font, halo);
            using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0x17, 0x50, 0x8F) };
            canvas.DrawText("K", side / 2f, baseline, SKTextAlign.Center, font, fill);
        }

        bitmap.Dispose();
        // The caller owns the returned bitmap and must dispose it.
        return rounded;
    }
}
