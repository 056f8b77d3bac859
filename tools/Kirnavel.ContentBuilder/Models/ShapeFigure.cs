using System.Numerics;
using Kirnavel.Engine.Graphics;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// The kindergarten shapes as little characters standing on their cards: flat shapes (circle, square, triangle)
/// inflated into soft cushions, and solids (cube, sphere, pyramid), each in one bright colour with eyes, a smile and feet.
/// </summary>
public static class ShapeFigure
{
    /// <summary>
    /// Chosen by card index modulo six, so a seventh card gets the first colour again; the index
    /// must not be negative.
    /// </summary>
    private static readonly Vector4[] Colours =
    {
        new(0.95f, 0.33f, 0.3f, 1f), new(0.25f, 0.6f, 0.95f, 1f), new(0.3f, 0.78f, 0.38f, 1f),
        new(1f, 0.75f, 0.2f, 1f), new(0.62f, 0.45f, 0.92f, 1f), new(1f, 0.5f, 0.68f, 1f),
    };

    /// <summary>
    /// Case-sensitive, and to be kept in step with the cases in Make, which throws for other names.
    /// </summary>
    public static bool Knows(string shape) => shape is "circle" or "square" or "triangle" or "cube" or "sphere" or "pyramid";

    /// <summary>The parts, standing on the origin with the front towards +z, about half a card high.</summary>
    public static IReadOnlyList<ToyPart> Make(string shape, int colourIndex, LetterFigure.FaceMaterials face, float cardWidth)
    {
        float h = cardWidth * 0.5f;
        float cushion = h * 0.5f;
        var body = new MeshBuilder();
        Mesh? flat = null;
        // The front surface's depth at a point of the face: where the eyes and the smile sit.
        Func<float, float, float> front = (x, y) => OutlineInflator.FrontAt(flat!, new Vector2(x, y)) ?? 0f;
        switch (shape)
        {
            case "circle":
                flat = SolidParts.Cushion(shape + "_shape", SolidParts.Polygon(64, h / 2f, 0f, new Vector2(0, h / 2f + h * 0.08f)), cushion);
                break;
            case "square":
                flat = SolidParts.Cushion(shape + "_shape", SolidParts.Polygon(4, h * 0.62f, 45f, new Vector2(0, h / 2f + h * 0.08f)), cushion);
                break;
            case "triangle":
                flat = SolidParts.Cushion(shape + "_shape", new List<Vector2> { new(-h * 0.62f, h * 0.08f), new(h * 0.62f, h * 0.08f), new(0, h * 1.15f) }, cushion);
                break;
            case "cube":
                SolidParts.Box(body, new Vector3(0, h / 2f + h * 0.08f, 0), new Vector3(h * 0.9f));
                front = (_, _) => h * 0.45f;
                break;
            case "sphere":
                body.Ellipsoid(new Vector3(0, h / 2f + h * 0.08f, 0), new Vector3(h / 2f), 32, 20);
                front = (x, y) => MathF.Sqrt(MathF.Max(0f, h * h / 4f - x * x - (y - h * 0.58f) * (y - h * 0.58f)));
                break;
            case "pyramid":
                SolidParts.Pyramid(body, new Vector3(0, h * 0.08f, 0), h * 0.55f, h * 1.05f);
                front = (_, y) => h * 0.55f * (1f - (y - h * 0.08f) / (h * 1.05f));
                break;
            default:
                throw new ArgumentException($"No shape figure '{shape}'.", nameof(shape));
        }

        var colour = new Material(shape + "_shape_material") { Color = Colours[colourIndex % Colours.Length] };
        bool pointed = shape is "triangle" or "pyramid";
        float eye = h * 0.1f, eyeX = h * 0.14f, eyeY = pointed ? h * 0.5f : h * 0.68f;
        var white = new MeshBuilder();
        var dark = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            float z = front(side * eyeX, eyeY);
            white.Ellipsoid(new Vector3(side * eyeX, eyeY, z + eye * 0.2f), new Vector3(eye, eye * 1.15f, eye * 0.5f));
            dark.Ellipsoid(new Vector3(side * eyeX * 0.85f, eyeY - eye * 0.15f, z + eye * 0.65f), new Vector3(eye * 0.45f, eye * 0.55f, eye * 0.2f));
        }

        float smileY = eyeY - h * 0.2f;
        for (int i = 0; i <= 6; i++)
        {
            float a = MathF.PI * (1.15f + 0.7f * i / 6f);
            float x = MathF.Cos(a) * h * 0.15f, y = smileY + h * 0.08f + MathF.Sin(a) * h * 0.09f;
            dark.Ellipsoid(new Vector3(x, y, front(x, y) + eye * 0.15f), new Vector3(eye * 0.26f), 8, 6);
        }

        var feet = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            // Tall enough to reach up into every shape's underside, so a squash never parts them.
            feet.Ellipsoid(new Vector3(side * h * 0.2f, h * 0.08f, h * 0.1f), new Vector3(h * 0.12f, h * 0.08f, h * 0.18f));
        }

        return new[]
        {
            new ToyPart(shape + "_shape", flat ?? body.ToMesh(shape + "_shape"), colour, Vector3.Zero),
            new ToyPart(shape + "_eyes", white.ToMesh(shape + "_eyes"), face.White, Vector3.Zero),
            new ToyPart(shape + "_smile", dark.ToMesh(shape + "_smile"), face.Dark, Vector3.Zero),
            new ToyPart(shape + "_feet", feet.ToMesh(shape + "_feet"), face.Feet, Vector3.Zero),
        };
    }
}
