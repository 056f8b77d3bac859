using System.Numerics;
using Kirnavel.ContentBuilder.Art;
using Kirnavel.Engine.Graphics;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// A chunky letter with a face: two big eyes, a smile and a pair of feet, in one bright colour per card. The letter
/// is sized to the printed card and stands on the card's centre.
/// </summary>
public static class LetterFigure
{
    private const int GLYPH_CANVAS = 512;
    // Small cells keep the letter's curves smooth; front and back merge into runs, so the mesh stays light.
    private const float CELL_PIXELS = 5f;

    private static readonly Vector4[] Colours =
    {
        new(0.95f, 0.33f, 0.3f, 1f), new(0.25f, 0.6f, 0.95f, 1f), new(0.3f, 0.78f, 0.38f, 1f), new(1f, 0.75f, 0.2f, 1f),
        new(0.62f, 0.45f, 0.92f, 1f), new(1f, 0.5f, 0.68f, 1f),
    };

    /// <summary>The materials the letters share: eye white, the dark of pupils and smile, and the feet.</summary>
    public sealed record FaceMaterials(Material White, Material Dark, Material Feet);

    public static FaceMaterials Materials() => new(
        new Material("face_white") { Color = new Vector4(1f, 1f, 1f, 1f) },
        new Material("face_dark") { Color = new Vector4(0.12f, 0.1f, 0.16f, 1f) },
        new Material("figure_feet") { Color = new Vector4(1f, 0.55f, 0.24f, 1f) });

    public static FigureParts Make(string name, string letter, int colourIndex, FaceMaterials face, float cardWidthMetres)
    {
        using var mask = Glyph(letter);
        var shape = CellShape.FromAlpha(mask, CELL_PIXELS, minimumPiece: 2);
        var (left, top, right, bottom) = shape.Bounds;
        float height = cardWidthMetres * 0.55f;
        float metresPerPixel = height / (bottom - top);
        float depth = cardWidthMetres * 0.14f;
        float centreX = (left + right) / 2f;
        var body = new MeshBuilder();
        shape.Extrude(body, px => new Vector2((px.X - centreX) * metresPerPixel, (bottom - px.Y) * metresPerPixel), depth);
        var letterMesh = body.ToMesh(name + "_letter");
        var letterMaterial = new Material(name + "_letter_material") { Color = Colours[colourIndex % Colours.Length] };

        // The face sits on the front, a little before it, so it reads on letters with holes too.
        float front = depth / 2f, eye = height * 0.12f, eyeX = height * 0.13f, eyeY = height * 0.7f;
        var white = new MeshBuilder();
        white.Ellipsoid(new Vector3(-eyeX, eyeY, front + eye * 0.3f), new Vector3(eye, eye * 1.15f, eye * 0.5f));
        white.Ellipsoid(new Vector3(eyeX, eyeY, front + eye * 0.3f), new Vector3(eye, eye * 1.15f, eye * 0.5f));
        var dark = new MeshBuilder();
        dark.Ellipsoid(new Vector3(-eyeX * 0.85f, eyeY - eye * 0.15f, front + eye * 0.75f), new Vector3(eye * 0.45f, eye * 0.55f, eye * 0.2f));
        dark.Ellipsoid(new Vector3(eyeX * 0.85f, eyeY - eye * 0.15f, front + eye * 0.75f), new Vector3(eye * 0.45f, eye * 0.55f, eye * 0.2f));
        for (int i = 0; i <= 6; i++)
        {
            float a = MathF.PI * (1.15f + 0.7f * i / 6f);
            var at = new Vector3(MathF.Cos(a) * height * 0.16f, height * 0.5f + MathF.Sin(a) * height * 0.1f, front + eye * 0.25f);
            dark.Ellipsoid(at, new Vector3(eye * 0.28f), 8, 6);
        }

        var feet = new MeshBuilder();
        float footX = Math.Max(height * 0.18f, (right - left) * metresPerPixel * 0.28f);
        feet.Ellipsoid(new Vector3(-footX, height * 0.06f, height * 0.08f), new Vector3(height * 0.13f, height * 0.06f, height * 0.2f));
        feet.Ellipsoid(new Vector3(footX, height * 0.06f, height * 0.08f), new Vector3(height * 0.13f, height * 0.06f, height * 0.2f));

        var parts = new List<(string, Mesh, Material)>
        {
            (name + "_letter", letterMesh, letterMaterial),
            (name + "_eyes", white.ToMesh(name + "_eyes"), face.White),
            (name + "_smile", dark.ToMesh(name + "_smile"), face.Dark),
            (name + "_feet", feet.ToMesh(name + "_feet"), face.Feet),
        };
        var min = parts.Select(p => p.Item2.BoundsMin).Aggregate(Vector3.Min);
        var max = parts.Select(p => p.Item2.BoundsMax).Aggregate(Vector3.Max);
        return new FigureParts(parts, min, max);
    }

    /// <summary>The letter in bold, white on transparency, centred in a square canvas.</summary>
    private static SKBitmap Glyph(string letter)
    {
        var bitmap = new SKBitmap(new SKImageInfo(GLYPH_CANVAS, GLYPH_CANVAS, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var font = new SKFont(FontProvider.Bold, GLYPH_CANVAS * 0.8f);
        using var path = font.GetTextPath(letter, SKPoint.Empty);
        var b = path.Bounds;
        canvas.Translate(GLYPH_CANVAS / 2f - b.MidX, GLYPH_CANVAS / 2f - b.MidY);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill };
        canvas.DrawPath(path, paint);
        return bitmap;
    }
}
