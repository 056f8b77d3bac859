/*
 * Finds the largest tried font size at which a text fits its box and returns the broken lines with
 * their widths. Fit looks in the cache, then calls Layout at ever smaller sizes until the result
 * fits or the minimum is reached. Layout breaks the lines using Measure, and Origin places the
 * finished block in its box. Nothing here draws.
 */
using System.Numerics;
using Raylib_cs;

namespace Kirnavel.Desktop.Rendering;

/// <summary>
/// Breaks a label's text into lines that fit its rectangle, shrinking the size step by step down to the label's
/// minimum when the text does not fit. Results are cached by text, size and box, since labels rarely change.
/// </summary>
public sealed class TextLayout
{
    private readonly Dictionary<(string, float, float, float, float, bool, bool), Result> cache = new();

    public sealed record Result(string[] Lines, float Size, float LineHeight, float[] Widths);

    public Result Fit(Font font, string text, float size, float minSize, float width, float height, bool wrap, bool bold, float lineSpacing)
    {
        var key = (text, size, minSize, width, height, wrap, bold);
        if (cache.TryGetValue(key, out var known))
        {
            return known;
        }

        // Empties the whole cache past 4000 results, so text that keeps changing cannot grow it
        // without limit.
        if (cache.Count > 4000)
        {
            cache.Clear();
        }

        Result result;
        float s = size;
        while (true)
        {
            result = Layout(font, text, s, width, wrap, lineSpacing);
            // The gap after the last line does not count: three lines at size 20 with spacing 0.2
            // need 3 × 24 - 4 = 68. The half pixel absorbs rounding.
            bool fits = result.Widths.All(w => w <= width + 0.5f) && result.Lines.Length * result.LineHeight - s * lineSpacing <= height + 0.5f;
            // At the minimum size the layout is kept even if it overflows, so callers must expect
            // text larger than the box.
            if (fits || s <= minSize)
            {
                break;
            }

            // From 20 with a minimum of 16 the sizes tried are 20, 18.4, 16.9 and 16; the Max
            // makes the last step land exactly on the minimum.
            s = MathF.Max(minSize, s * 0.92f);
        }

        cache[key] = result;
        return result;
    }

    private static Result Layout(Font font, string text, float size, float width, bool wrap, float lineSpacing)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            if (!wrap)
            {
                lines.Add(paragraph);
                continue;
            }

            var current = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                // A line is never broken before its first word, so a word wider than the box
                // stands alone and overflows, which makes Fit shrink the text.
                if (current.Length > 0 && Measure(font, candidate, size) > width)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }

            // Also adds an empty line for an empty paragraph, so blank lines in the text keep
            // their height.
            lines.Add(current);
        }

        var widths = lines.Select(l => Measure(font, l, size)).ToArray();
        return new Result(lines.ToArray(), size, size * (1f + lineSpacing), widths);
    }

    public static float Measure(Font font, string text, float size) =>
        text.Length == 0 ? 0f : Raylib.MeasureTextEx(font, text, size, 0f).X;

    /// <summary>
    /// Only the vertical half of the anchor is applied; X stays at the box's left edge. A centred
    /// block taller than its box sticks out equally above and below.
    /// </summary>
    public static Vector2 Origin(Kirnavel.Engine.UI.TextAnchor anchor, float boxX, float boxY, float boxW, float boxH, float blockH)
    {
        float y = anchor switch
        {
            Kirnavel.Engine.UI.TextAnchor.UpperLeft or Kirnavel.Engine.UI.TextAnchor.UpperCenter or Kirnavel.Engine.UI.TextAnchor.UpperRight => boxY,
            Kirnavel.Engine.UI.TextAnchor.LowerLeft or Kirnavel.Engine.UI.TextAnchor.LowerCenter or Kirnavel.Engine.UI.TextAnchor.LowerRight => boxY + boxH - blockH,
            _ => boxY + (boxH - blockH) / 2f,
        };
        return new Vector2(boxX, y);
    }
}
