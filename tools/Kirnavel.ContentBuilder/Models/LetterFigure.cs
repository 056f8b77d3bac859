using System.Numerics;
using Kirnavel.ContentBuilder.Art;
using Kirnavel.Engine.Graphics;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// A balloon letter with a face: the glyph inflated round (its counters stay open through it), two big eyes and a
/// smile sitting on its swollen front and a pair of feet, in one bright colour per card. The letter is sized to the
/// printed card and stands on the card's centre.
/// </summary>
public static class LetterFigure
{
    private const int GLYPH_CANVAS = 512;
    // Outlines are traced every 2 pixels and kept within 0.6 pixels: smooth curves, light meshes.
    private const float TRACE_STEP = 2f;
    private const float TRACE_TOLERANCE = 0.6f;

    private static readonly InflationSettings Balloon = new(Roundness: 1.1f, EdgePixels: 16f, TraceStep: TRACE_STEP, MinimumAreaPixels: 40f);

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
        // Accents and dots hang from the letter on a thin stalk instead of floating beside it.
        MaskBridges.Join(mask, stalkWidth: GLYPH_CANVAS * 0.025f, minimumPiece: 30, SKColors.White, (int)TRACE_STEP);
        var shapes = OutlineTracer.Trace(mask, TRACE_STEP, TRACE_TOLERANCE, minimumArea: 40);
        var min = shapes.Select(s => s.Bounds.Min).Aggregate(Vector2.Min);
        var max = shapes.Select(s => s.Bounds.Max).Aggregate(Vector2.Max);
        float height = cardWidthMetres * 0.55f;
        float metresPerPixel = height / (max.Y - min.Y);
        var placement = new PixelPlacement(new Vector2((min.X + max.X) / 2f, max.Y), metresPerPixel);
        var letterMesh = OutlineInflator.InflateAtLeast(name + "_letter", shapes, placement, Balloon, (max.X - min.X) * metresPerPixel * ArtFigure.MINIMUM_DEPTH_SHARE);
        var letterMaterial = new Material(name + "_letter_material") { Color = Colours[colourIndex % Colours.Length] };

        // The face sits on the letter's swollen front, clear of its holes and edges, just sunk into the surface.
        float Front(Vector2 at) => OutlineInflator.FrontAt(letterMesh, at) ?? letterMesh.BoundsMax.Z;
        var spot = FaceSpot.Find(mask, wanted: 0.12f * (max.Y - min.Y));
        float eye = spot.EyeRadius * metresPerPixel;
        var white = new MeshBuilder();
        var dark = new MeshBuilder();
        foreach (var centre in new[] { spot.LeftEye, spot.RightEye })
        {
            var at = placement.Place(centre);
            float front = Front(at) - eye * 0.1f;
            white.Ellipsoid(new Vector3(at, front), new Vector3(eye, eye * 1.1f, eye * 0.45f));
            dark.Ellipsoid(new Vector3(at.X + (centre == spot.LeftEye ? eye : -eye) * 0.12f, at.Y - eye * 0.12f, front + eye * 0.35f),
                new Vector3(eye * 0.45f, eye * 0.52f, eye * 0.2f));
        }

        var mouth = placement.Place(spot.Smile);
        float half = spot.SmileHalfWidth * metresPerPixel;
        for (int i = 0; i <= 6; i++)
        {
            float a = MathF.PI * (1.15f + 0.7f * i / 6f);
            var dot = new Vector2(mouth.X + MathF.Cos(a) * half, mouth.Y + half * 0.45f + MathF.Sin(a) * half * 0.6f);
            var at = new Vector3(dot, Front(dot));
            dark.Ellipsoid(at, new Vector3(Math.Max(half * 0.17f, eye * 0.2f)), 8, 6);
        }

        var feet = new MeshBuilder();
        foreach (float x in FeetAt(mask, max.Y))
        {
            float footX = placement.Place(new Vector2(x, 0)).X;
            feet.Ellipsoid(new Vector3(footX, height * 0.06f, height * 0.06f), new Vector3(height * 0.12f, height * 0.06f, height * 0.19f));
        }

        var parts = new List<(string, Mesh, Material)>
        {
            (name + "_letter", letterMesh, letterMaterial),
            (name + "_eyes", white.ToMesh(name + "_eyes"), face.White),
            (name + "_smile", dark.ToMesh(name + "_smile"), face.Dark),
            (name + "_feet", feet.ToMesh(name + "_feet"), face.Feet),
        };
        var boundsMin = parts.Select(p => p.Item2.BoundsMin).Aggregate(Vector3.Min);
        var boundsMax = parts.Select(p => p.Item2.BoundsMax).Aggregate(Vector3.Max);
        return new FigureParts(parts, boundsMin, boundsMax);
    }

    /// <summary>Where the feet go: under the outer ends of what the letter stands on (both legs of an A, the ends of an L's foot).</summary>
    private static float[] FeetAt(SKBitmap mask, float bottom)
    {
        int y = Math.Max(0, (int)bottom - 6);
        var solid = Enumerable.Range(0, mask.Width).Where(x => mask.GetPixel(x, y).Alpha > 127).ToList();
        if (solid.Count == 0)
        {
            return Array.Empty<float>();
        }

        float left = solid[0], right = solid[^1];
        float inset = Math.Min((right - left) * 0.2f, 40f);
        return right - left < 60 ? new[] { (left + right) / 2f } : new[] { left + inset, right - inset };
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
