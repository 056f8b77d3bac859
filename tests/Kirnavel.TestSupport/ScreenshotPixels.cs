using Kirnavel.Engine.Graphics;

namespace Kirnavel.TestSupport;

/// <summary>Counts in screenshots, for tests that check what a frame shows.</summary>
public static class ScreenshotPixels
{
    /// <summary>Pixels of a clear red: red well above the middle and more than twice green and blue.</summary>
    public static int Red(Texture2D shot)
    {
        int count = 0;
        for (int i = 0; i < shot.Width * shot.Height; i++)
        {
            int r = shot.Pixels[i * 4], g = shot.Pixels[i * 4 + 1], b = shot.Pixels[i * 4 + 2];
            if (r > 90 && r > 2 * g && r > 2 * b)
            {
                count++;
            }
        }

        return count;
    }
}
