using OpenCvSharp;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.MyCards;

/// <summary>A picture of the folder as the builder works on it: decoded small, upright, opaque; and as OpenCV's BGR.</summary>
public static class WorkingPicture
{
    /// <summary>
    /// The picture decoded, turned upright as the camera recorded it (a phone's photo is often stored on its side),
    /// made at most <paramref name="side"/> pixels a side, with no transparency left in it.
    /// </summary>
    public static SKBitmap? Load(string path, int side)
    {
        using var codec = SKCodec.Create(path);
        if (codec is null)
        {
            return null;
        }

        // JPEG and WebP decode straight to a smaller size, so a big photo never lies in memory whole.
        float shrink = Math.Min(1f, 2f * side / Math.Max(codec.Info.Width, codec.Info.Height));
        var size = codec.GetScaledDimensions(shrink);
        using var original = SKBitmap.Decode(codec, codec.Info.WithSize(size.Width, size.Height));
        if (original is null)
        {
            return null;
        }

        var origin = codec.EncodedOrigin;
        bool sideways = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        int uprightW = sideways ? original.Height : original.Width, uprightH = sideways ? original.Width : original.Height;
        float scale = Math.Min(1f, side / (float)Math.Max(uprightW, uprightH));
        int w = Math.Max(1, (int)(uprightW * scale)), h = Math.Max(1, (int)(uprightH * scale));
        var work = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(work);
        canvas.Clear(SKColors.White);
        canvas.SetMatrix(Upright(origin, w, h));
        using var image = SKImage.FromBitmap(original);
        var drawn = sideways ? new SKRect(0, 0, h, w) : new SKRect(0, 0, w, h);
        canvas.DrawImage(image, drawn, new SKSamplingOptions(SKCubicResampler.Mitchell));
        return work;
    }

    /// <summary>The matrix that draws a picture stored with this EXIF origin upright into a w × h canvas.</summary>
    private static SKMatrix Upright(SKEncodedOrigin origin, int w, int h) => origin switch
    {
        SKEncodedOrigin.TopRight => new SKMatrix(-1, 0, w, 0, 1, 0, 0, 0, 1),
        SKEncodedOrigin.BottomRight => new SKMatrix(-1, 0, w, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.BottomLeft => new SKMatrix(1, 0, 0, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.LeftTop => new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightTop => new SKMatrix(0, -1, w, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightBottom => new SKMatrix(0, -1, w, -1, 0, h, 0, 0, 1),
        SKEncodedOrigin.LeftBottom => new SKMatrix(0, 1, 0, -1, 0, h, 0, 0, 1),
        _ => SKMatrix.Identity,
    };

    public static Mat ToBgr(SKBitmap rgba)
    {
        using var wrapped = Mat.FromPixelData(rgba.Height, rgba.Width, MatType.CV_8UC4, rgba.GetPixels());
        return wrapped.CvtColor(ColorConversionCodes.RGBA2BGR);
    }
}
