using SkiaSharp;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>
/// Draws filled shapes with a dark outline. In line-art mode every fill turns white and every outline black, so
/// one drawing makes both the coloured card and the colouring page, whose closed shapes are the areas to paint.
/// </summary>
public sealed class Ink
{
    private static readonly SKColor Outline = new(0x2A, 0x24, 0x30);

    public Ink(SKCanvas canvas, bool lineArt, float strokeWidth)
    {
        Canvas = canvas;
        LineArt = lineArt;
        StrokeWidth = strokeWidth;
    }

    public SKCanvas Canvas { get; }

    public bool LineArt { get; }

    public float StrokeWidth { get; set; }

    /// <summary>
    /// While set, small decorations are drawn solid on colouring pages: black stays darker than any paint, so
    /// those features look the same to the tracker before and after the page is painted.
    /// </summary>
    public bool SolidDetails { get; set; }

    public SKColor OutlineColor => LineArt ? SKColors.Black : Outline;

    /// <summary>
    /// Where set, every shape is also drawn onto this canvas, unblended, in the colour of <see cref="Part"/> (its red
    /// channel), so each pixel of the subject says which part is drawn on top there. The card itself is unchanged.
    /// </summary>
    public SKCanvas? PartCanvas { get; set; }

    /// <summary>The part the strokes being drawn belong to.</summary>
    public FigurePart Part { get; set; }

    /// <summary>Which of its kind the part is (drawn in the green channel), so two wings that touch stay two.</summary>
    public byte PartNumber { get; set; }

    public void Fill(SKPath path, SKColor color, float? stroke = null)
    {
        var fillColor = !LineArt ? color : SolidDetails ? SKColors.Black : SKColors.White;
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = fillColor };
        Canvas.DrawPath(path, fill);
        MarkPart(path, null);
        float width = stroke ?? StrokeWidth;
        if (width > 0)
        {
            using var line = StrokePaint(width);
            Canvas.DrawPath(path, line);
            MarkPart(path, width);
        }
    }

    public void Circle(float x, float y, float r, SKColor color, float? stroke = null) => Ellipse(x, y, r, r, color, stroke);

    public void Ellipse(float cx, float cy, float rx, float ry, SKColor color, float? stroke = null, float rotation = 0)
    {
        using var path = new SKPath();
        path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        if (rotation != 0)
        {
            path.Transform(SKMatrix.CreateRotationDegrees(rotation, cx, cy));
        }

        Fill(path, color, stroke);
    }

    public void RoundRect(float x, float y, float w, float h, float r, SKColor color, float? stroke = null)
    {
        using var path = new SKPath();
        path.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        Fill(path, color, stroke);
    }

    public void Poly(SKColor color, params float[] xy)
    {
        using var path = new SKPath();
        path.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2)
        {
            path.LineTo(xy[i], xy[i + 1]);
        }

        path.Close();
        Fill(path, color);
    }

    /// <summary>A smooth closed blob through the points (quadratic curves between their midpoints).</summary>
    public void Blob(SKColor color, params float[] xy)
    {
        using var path = SmoothClosed(xy);
        Fill(path, color);
    }

    public void Line(float x1, float y1, float x2, float y2, float? width = null)
    {
        using var paint = StrokePaint(width ?? StrokeWidth);
        Canvas.DrawLine(x1, y1, x2, y2, paint);
        using var path = new SKPath();
        path.MoveTo(x1, y1);
        path.LineTo(x2, y2);
        MarkPart(path, width ?? StrokeWidth);
    }

    public void Stroke(SKPath path, float? width = null)
    {
        using var paint = StrokePaint(width ?? StrokeWidth);
        Canvas.DrawPath(path, paint);
        MarkPart(path, width ?? StrokeWidth);
    }

    /// <summary>An open curve through three points.</summary>
    public void Arc(float x1, float y1, float cx, float cy, float x2, float y2, float? width = null)
    {
        using var path = new SKPath();
        path.MoveTo(x1, y1);
        path.QuadTo(cx, cy, x2, y2);
        Stroke(path, width);
    }

    /// <summary>Friendly eyes: white, a pupil and a highlight; the pupil stays dark on colouring pages too.</summary>
    public void Eye(float x, float y, float r)
    {
        Ellipse(x, y, r, r * 1.15f, SKColors.White);
        using var pupil = new SKPaint { IsAntialias = true, Color = OutlineColor };
        Canvas.DrawCircle(x + r * 0.15f, y + r * 0.15f, r * 0.55f, pupil);
        using var shine = new SKPaint { IsAntialias = true, Color = SKColors.White };
        Canvas.DrawCircle(x + r * 0.35f, y - r * 0.1f, r * 0.2f, shine);
    }

    public void Smile(float x, float y, float w) => Arc(x - w / 2, y, x, y + w * 0.45f, x + w / 2, y);

    public void Dot(float x, float y, float r)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = OutlineColor };
        Canvas.DrawCircle(x, y, r, paint);
    }

    public SKPaint StrokePaint(float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
        Color = OutlineColor,
    };

    /// <summary>The path filled (or stroked this wide) onto the part canvas, under the subject's own transform.</summary>
    private void MarkPart(SKPath path, float? strokeWidth)
    {
        if (PartCanvas == null)
        {
            return;
        }

        using var paint = new SKPaint
        {
            IsAntialias = false,
            BlendMode = SKBlendMode.Src,
            Style = strokeWidth is null ? SKPaintStyle.Fill : SKPaintStyle.Stroke,
            StrokeWidth = strokeWidth ?? 0,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
            Color = new SKColor((byte)Part, PartNumber, 0, 255),
        };
        PartCanvas.SetMatrix(Canvas.TotalMatrix);
        PartCanvas.DrawPath(path, paint);
    }

    public static SKPath SmoothClosed(float[] xy)
    {
        int n = xy.Length / 2;
        var path = new SKPath();
        SKPoint P(int i) => new(xy[(i % n) * 2], xy[(i % n) * 2 + 1]);
        SKPoint Mid(SKPoint a, SKPoint b) => new((a.X + b.X) / 2, (a.Y + b.Y) / 2);
        path.MoveTo(Mid(P(0), P(1)));
        for (int i = 1; i <= n; i++)
        {
            path.QuadTo(P(i), Mid(P(i), P(i + 1)));
        }

        path.Close();
        return path;
    }
}
