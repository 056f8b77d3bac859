using SkiaSharp;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>PNG encoding of the generated pictures (lossless, the same bytes for the same pixels).</summary>
public static class Png
{
    public static byte[] Encode(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
