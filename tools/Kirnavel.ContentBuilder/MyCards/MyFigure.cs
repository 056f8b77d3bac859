using System.Numerics;
using Kirnavel.ContentBuilder.Art;
using Kirnavel.ContentBuilder.Models;
using Kirnavel.Engine.Graphics;
using OpenCvSharp;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.MyCards;

/// <summary>
/// The figure of one picture: the subject's outline inflated into a rounded solid and dressed in the picture's own pixels, standing on
/// its lowest point, its tallest side a little under the card's width.
/// </summary>
public static class MyFigure
{
    private const float TRACE_STEP = 3f;
    private const float SIZE_ON_CARD = 0.6f;

    /// <summary>A little flatter than a balloon: a photo's subject is often as wide as it is tall.</summary>
    private static readonly InflationSettings Inflation = new(Roundness: 0.7f, TraceStep: TRACE_STEP);

    /// <summary>The tone of a figure's back, so it reads as the back of the picture and not a second front.</summary>
    public static readonly System.Numerics.Vector4 BackTone = new(0.78f, 0.76f, 0.84f, 1f);

    /// <summary>The mesh (feet at y = 0, centred in x), its texture (the subject's part of the picture) and its bounds.</summary>
    public sealed record Made(Mesh Body, byte[] ArtPng, Vector3 BoundsMin, Vector3 BoundsMax)
    {
        public float Height => BoundsMax.Y - BoundsMin.Y;
    }

    /// <param name="picture">The picture at working size.</param>
    /// <param name="mask">The subject, 255 inside, the picture's size.</param>
    public static Made Make(string targetName, SKBitmap picture, Mat mask, float cardWidthMetres)
    {
        var box = Cv2.BoundingRect(mask);
        int margin = 6;
        var crop = new Rect(Math.Max(0, box.X - margin), Math.Max(0, box.Y - margin), 0, 0);
        crop.Width = Math.Min(picture.Width, box.Right + margin) - crop.X;
        crop.Height = Math.Min(picture.Height, box.Bottom + margin) - crop.Y;

        // Softened a little so the traced outline runs smooth.
        using var alpha = SubjectCutter.Cutout(picture, mask, 5);
        float metresPerPixel = cardWidthMetres * SIZE_ON_CARD / Math.Max(box.Width, box.Height);
        var placement = new PixelPlacement(new Vector2(box.X + box.Width / 2f, box.Bottom), metresPerPixel);
        Vector2 Uv(Vector2 px) => new((px.X - crop.X) / crop.Width, (px.Y - crop.Y) / crop.Height);
        Mesh body;
        try
        {
            body = OutlineInflator.Inflate(targetName + "_body", alpha, placement, Inflation, Uv);
        }
        catch (InvalidOperationException ex)
        {
            throw new InvalidDataException("no outline could be traced round the subject", ex);
        }

        using var texture = new SKBitmap(new SKImageInfo(crop.Width, crop.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(texture))
        {
            canvas.DrawBitmap(picture, new SKRect(crop.X, crop.Y, crop.Right, crop.Bottom), new SKRect(0, 0, crop.Width, crop.Height));
        }

        return new Made(body, Png.Encode(texture), body.BoundsMin, body.BoundsMax);
    }
}
