using Kirnavel.ContentBuilder.Art;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.App.UI;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.MyCards;

/// <summary>
/// A card made of the family's own picture: the picture on white inside a frame of confetti seeded by the card's
/// name, and the name below. The confetti gives the tracker detail of this card alone where a drawing has plain paper.
/// </summary>
public static class MyCardPainter
{
    public const int SIZE = CardPainter.CARD_SIZE;
    private const float FRAME = 96;
    private const float NAME_HEIGHT = 110;

    private static readonly SKColor[] Colours =
    {
        new(0xE5, 0x39, 0x35), new(0xFB, 0x8C, 0x00), new(0xFD, 0xD8, 0x35), new(0x43, 0xA0, 0x47),
        new(0x1E, 0x88, 0xE5), new(0x8E, 0x24, 0xAA), new(0xD8, 0x1B, 0x60), new(0x00, 0x89, 0x7B),
    };

    /// <summary>The rectangle of the card that shows the picture (the picture is fitted inside it, centred).</summary>
    public static SKRect PictureArea => new(FRAME, FRAME, SIZE - FRAME, SIZE - FRAME - NAME_HEIGHT);

    /// <summary>Where the picture lands on the card: fitted into <see cref="PictureArea"/> keeping its shape.</summary>
    public static SKRect Fit(int width, int height)
    {
        var area = PictureArea;
        float scale = Math.Min(area.Width / width, area.Height / height);
        float w = width * scale, h = height * scale;
        return SKRect.Create(area.MidX - w / 2, area.MidY - h / 2, w, h);
    }

    /// <param name="subject">For a drawing, the drawing cut out of its paper (transparent round it): it is laid on a
    /// pale confetti ground instead of plain paper, which gives the camera detail all over the card. Null for a photo.</param>
    public static SKBitmap Paint(SKBitmap picture, SKBitmap? subject, string name, string targetName)
    {
        var card = new SKBitmap(new SKImageInfo(SIZE, SIZE, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(card);
        var random = DeterministicRandom.FromText("mycard/" + targetName);
        canvas.Clear(new SKColor(0xFF, 0xF3, 0xE0));
        Confetti(canvas, random, new SKRect(0, 0, SIZE, SIZE), 260, 8, 30, 0f);
        var inner = new SKRect(FRAME - 14, FRAME - 14, SIZE - FRAME + 14, SIZE - FRAME + 14);
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawRoundRect(inner, 28, 28, white);
        var at = Fit(picture.Width, picture.Height);
        if (subject != null)
        {
            canvas.Save();
            canvas.ClipRoundRect(new SKRoundRect(inner, 28, 28), antialias: true);
            Confetti(canvas, random, inner, 420, 6, 22, 0.6f);
            canvas.Restore();
        }

        using var image = SKImage.FromBitmap(subject ?? picture);
        canvas.DrawImage(image, at, new SKSamplingOptions(SKCubicResampler.Mitchell));

        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = new SKColor(0x3A, 0x2E, 0x6E) };
        canvas.DrawRoundRect(inner, 28, 28, edge);
        var ink = new Ink(canvas, lineArt: false, strokeWidth: 4);
        Text.DrawFitted(ink, name, SIZE / 2f, SIZE - FRAME - NAME_HEIGHT / 2f + 6, SIZE - 2 * FRAME - 40, 80, bold: true, light: false);
        return card;
    }

    /// <summary>The first card's picture in the shape of a tile's art, with its rounded corners.</summary>
    public static byte[] TilePicture(SKBitmap card)
    {
        int w = ProductArt.ART_WIDTH, h = ProductArt.ART_HEIGHT;
        using var tile = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(tile);
        canvas.Clear(SKColors.Transparent);
        canvas.ClipRoundRect(new SKRoundRect(new SKRect(0, 0, w, h), ProductArt.ART_RADIUS), antialias: true);
        float cropHeight = card.Width * h / (float)w;
        float top = Math.Clamp(PictureArea.MidY - cropHeight / 2, 0, card.Height - cropHeight);
        using var image = SKImage.FromBitmap(card);
        canvas.DrawImage(image, new SKRect(0, top, card.Width, top + cropHeight), new SKRect(0, 0, w, h), new SKSamplingOptions(SKCubicResampler.Mitchell));
        return Png.Encode(tile);
    }

    /// <summary>Scattered circles, bars, triangles and stars; <paramref name="pale"/> blends their colours toward white.</summary>
    private static void Confetti(SKCanvas canvas, DeterministicRandom random, SKRect area, int count, float minSize, float maxSize, float pale)
    {
        using var paint = new SKPaint { IsAntialias = true };
        for (int i = 0; i < count; i++)
        {
            paint.Color = Pale(random.Pick(Colours), pale);
            float x = random.Range(area.Left, area.Right), y = random.Range(area.Top, area.Bottom), r = random.Range(minSize, maxSize);
            canvas.Save();
            canvas.Translate(x, y);
            canvas.RotateDegrees(random.Range(0, 360));
            switch (random.Next(0, 4))
            {
                case 0:
                    canvas.DrawCircle(0, 0, r, paint);
                    break;
                case 1:
                    canvas.DrawRect(-r, -r * 0.45f, 2 * r, r * 0.9f, paint);
                    break;
                case 2:
                    using (var path = new SKPath())
                    {
                        path.MoveTo(0, -r);
                        path.LineTo(r * 0.9f, r * 0.7f);
                        path.LineTo(-r * 0.9f, r * 0.7f);
                        path.Close();
                        canvas.DrawPath(path, paint);
                    }

                    break;
                default:
                    using (var path = Star(r))
                    {
                        canvas.DrawPath(path, paint);
                    }

                    break;
            }

            canvas.Restore();
        }

    }

    private static SKColor Pale(SKColor c, float pale) =>
        new((byte)(c.Red + (255 - c.Red) * pale), (byte)(c.Green + (255 - c.Green) * pale), (byte)(c.Blue + (255 - c.Blue) * pale));

    private static SKPath Star(float r)
    {
        var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            float radius = i % 2 == 0 ? r : r * 0.45f;
            double angle = Math.PI / 5 * i - Math.PI / 2;
            var p = new SKPoint((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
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
