/*
 * Provides the bounds and clip arithmetic that UiTree and hit testing share, with the far edges
 * derived from corner and size.
 */
using System.Numerics;

namespace Kirnavel.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units, origin at the top left of the canvas, y down.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public Vector2 Size => new(Width, Height);

    public bool IsEmpty => Width <= 0f || Height <= 0f;

    /// <summary>
    /// Edges are inclusive, so a point on the border between two adjacent rectangles lies in both.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Bottom;

    public UiRect Intersect(UiRect other)
    {
        float x0 = MathF.Max(X, other.X), y0 = MathF.Max(Y, other.Y);
        float x1 = MathF.Min(Right, other.Right), y1 = MathF.Min(Bottom, other.Bottom);
        // Clamping keeps disjoint input from giving negative sizes: spans 0 to 10 and 15 to 20
        // yield x0 = 15, x1 = 10, width 0.
        return new UiRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public bool Overlaps(UiRect other) => !Intersect(other).IsEmpty;

    public override string ToString() => $"({X:0.#}, {Y:0.#}, {Width:0.#}x{Height:0.#})";
}
