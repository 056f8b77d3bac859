using System.Numerics;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// Finds where a face fits on a flat shape: two eyes side by side and a smile below them, all on solid parts, so
/// the face never covers a hole or sticks out past the outline (a letter keeps reading as its letter).
/// </summary>
public static class FaceSpot
{
    private const int GRID = 128;

    /// <summary>Eye centres and radius, smile centre and half-width, in picture pixels.</summary>
    public sealed record Face(Vector2 LeftEye, Vector2 RightEye, float EyeRadius, Vector2 Smile, float SmileHalfWidth);

    /// <param name="wanted">The eye radius wanted, in picture pixels; smaller eyes are used where the shape is thin.</param>
    public static Face Find(SKBitmap mask, float wanted)
    {
        float cell = (float)mask.Width / GRID;
        var inside = Distances(mask, cell);
        float top = float.MaxValue, bottom = 0;
        for (int y = 0; y < GRID; y++)
        {
            for (int x = 0; x < GRID; x++)
            {
                if (inside[x, y] > 0)
                {
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }

        float r = wanted / cell;
        (float Score, int X, int Y, int S) best = (-1, 0, 0, 0);
        float height = bottom - top + 1;
        for (int y = (int)top; y <= top + height * 0.6f; y++)
        {
            for (int x = 0; x < GRID; x++)
            {
                if (inside[x, y] <= 0)
                {
                    continue;
                }

                for (int s = (int)(r * 2.1f); s <= (int)(r * 2.9f) + 1; s++)
                {
                    if (x + s >= GRID)
                    {
                        break;
                    }

                    // Room for both eyes (capped at the wanted size), a little for being high and centred on the shape.
                    float room = Math.Min(Math.Min(inside[x, y], inside[x + s, y]), r * 1.15f);
                    float score = room - 0.004f * (y - top) - 0.01f * MathF.Abs(x + s / 2f - GRID / 2f);
                    if (score > best.Score)
                    {
                        best = (score, x, y, s);
                    }
                }
            }
        }

        float eye = Math.Min(Math.Min(inside[best.X, best.Y], inside[best.X + best.S, best.Y]) * 0.75f, r);
        float midX = best.X + best.S / 2f;
        // The smile: the roomiest solid spot below the eyes and near their middle (under a counter, if need be).
        (float Score, float Room, int X, int Y) smile = (float.MinValue, 0, (int)midX, best.Y + (int)MathF.Ceiling(eye * 2f));
        for (int y = best.Y + (int)MathF.Ceiling(eye * 1.6f); y < GRID; y++)
        {
            for (int x = Math.Max(0, (int)(midX - eye * 2)); x <= Math.Min(GRID - 1, midX + eye * 2); x++)
            {
                float room = Math.Min(inside[x, y], eye * 1.4f);
                float score = room - 0.3f * MathF.Abs(x - midX) - 0.1f * (y - best.Y);
                if (room >= 1.5f && score > smile.Score)
                {
                    smile = (score, room, x, y);
                }
            }
        }

        float half = Math.Min(eye * 1.1f, Math.Max(smile.Room, 1f) * 0.8f);
        return new Face(new Vector2(best.X + 0.5f, best.Y + 0.5f) * cell, new Vector2(best.X + best.S + 0.5f, best.Y + 0.5f) * cell, eye * cell,
            new Vector2(smile.X + 0.5f, smile.Y + 0.5f) * cell, half * cell);
    }

    /// <summary>Each grid cell's distance (in cells) to the nearest empty one; zero outside the shape.</summary>
    private static float[,] Distances(SKBitmap mask, float cell)
    {
        var d = new float[GRID, GRID];
        const float big = 1e6f, diagonal = 1.4142f;
        for (int y = 0; y < GRID; y++)
        {
            for (int x = 0; x < GRID; x++)
            {
                d[x, y] = mask.GetPixel((int)((x + 0.5f) * cell), (int)((y + 0.5f) * cell)).Alpha > 127 ? big : 0;
            }
        }

        float At(int x, int y) => x < 0 || y < 0 || x >= GRID || y >= GRID ? 0 : d[x, y];
        for (int y = 0; y < GRID; y++)
        {
            for (int x = 0; x < GRID; x++)
            {
                d[x, y] = Math.Min(d[x, y], Math.Min(Math.Min(At(x - 1, y) + 1, At(x, y - 1) + 1), Math.Min(At(x - 1, y - 1) + diagonal, At(x + 1, y - 1) + diagonal)));
            }
        }

        for (int y = GRID - 1; y >= 0; y--)
        {
            for (int x = GRID - 1; x >= 0; x--)
            {
                d[x, y] = Math.Min(d[x, y], Math.Min(Math.Min(At(x + 1, y) + 1, At(x, y + 1) + 1), Math.Min(At(x + 1, y + 1) + diagonal, At(x - 1, y + 1) + diagonal)));
            }
        }

        return d;
    }
}
