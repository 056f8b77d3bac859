using Kirnavel.Engine.Graphics;

namespace Kirnavel.TestSupport;

/// <summary>Counts in screenshots, for tests that check what a frame shows.</summary>
public static class ScreenshotPixels
{
    /// <summary>Pixels of a clear red: red well above the middle and more than twice green and blue.</summary>
    public static int Red(Texture2D shot) => Count(shot, IsRed);

    public static bool IsRed(int r, int g, int b) => r > 90 && r > 2 * g && r > 2 * b;

    /// <summary>
    /// Pixels whose red, green and blue match; with <paramref name="middleOnly"/> only in the middle of the picture
    /// (the middle two thirds across, from an eighth to three quarters down), where the cards lie, away from the controls.
    /// </summary>
    public static int Count(Texture2D shot, Func<int, int, int, bool> match, bool middleOnly = false)
    {
        var (x0, x1, y0, y1) = middleOnly ? (shot.Width / 6, shot.Width * 5 / 6, shot.Height / 8, shot.Height * 3 / 4) : (0, shot.Width, 0, shot.Height);
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = (y * shot.Width + x) * 4;
                if (match(shot.Pixels[i], shot.Pixels[i + 1], shot.Pixels[i + 2]))
                {
                    count++;
                }
            }
        }

        return count;
    }

    public static int Count(string pngPath, Func<int, int, int, bool> match, bool middleOnly = false) =>
        Count(Texture2D.FromPng(Path.GetFileName(pngPath), File.ReadAllBytes(pngPath)), match, middleOnly);
}
