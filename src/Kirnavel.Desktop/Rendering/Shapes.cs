/*
 * Stateless helpers that turn engine colours and simple geometry into raylib draw calls. Each
 * drawing method issues its calls at once, so it must run while a frame is being drawn, and later
 * shapes cover earlier ones.
 */
using System.Numerics;
using Raylib_cs;

namespace Kirnavel.Desktop.Rendering;

/// <summary>Drawing helpers on top of raylib's shapes: rounded rectangles by radius, thick lines with round ends, triangles in either winding.</summary>
public static class Shapes
{
    /// <summary>
    /// Clamps each channel to 0..1 first, so the byte cast cannot wrap; adding 0.5 rounds to
    /// nearest, so 0.5 becomes 128.
    /// </summary>
    public static Color ToColor(Vector4 c) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.W, 0f, 1f) * 255f + 0.5f));

    public static void RoundedRect(Rectangle r, float radius, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0)
        {
            return;
        }

        float shorter = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }

        // A near-square whose radius reaches half its side is a circle: 40 by 40 with radius 20
        // takes this path.
        if (radius * 2f >= shorter - 0.5f && MathF.Abs(r.Width - r.Height) < 0.5f)
        {
            Raylib.DrawCircleV(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), r.Width / 2f, color);
            return;
        }

        // Raylib wants the radius as a fraction of half the shorter side: radius 10 on a 100 by 40
        // box gives 0.5. Its segment count, 5, is raised to 6.
        float roundness = Math.Clamp(radius * 2f / shorter, 0f, 1f);
        int segments = Math.Clamp((int)(radius / 2f), 6, 32);
        Raylib.DrawRectangleRounded(r, roundness, segments, color);
    }

    public static void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        Raylib.DrawLineEx(a, b, thickness, color);
        Raylib.DrawCircleV(a, thickness / 2f, color);
        Raylib.DrawCircleV(b, thickness / 2f, color);
    }

    /// <summary>Raylib fills only counter-clockwise triangles; this draws one whatever the order of its corners.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // With y pointing down, a positive cross product means clockwise on screen, as for (0,0),
        // (1,0), (0,1); swapping two corners reverses it.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// A negative amount grows the rectangle; more than half a side makes that size negative, which
    /// RoundedRect skips.
    /// </summary>
    public static Rectangle Inset(Rectangle r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);
}
