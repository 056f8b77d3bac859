using Kirnavel.Engine.Graphics;
using Raylib_cs;

namespace Kirnavel.Desktop.Capture;

/// <summary>The window's rendered frame for photos: read between drawing and showing, turned upright into RGB.</summary>
public sealed class RaylibScreenReader : IScreenReader
{
    private byte[] rgba = Array.Empty<byte>();

    public int Width => Raylib.GetRenderWidth();

    public int Height => Raylib.GetRenderHeight();

    public void ReadPixels(ScreenPicture picture, int x, int y, int width, int height, int destX, int destY)
    {
        int screenW = Width, screenH = Height;
        // Clip to the screen and to the picture.
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int w = Math.Min(Math.Min(width - (x0 - x), screenW - x0), picture.Width - destX - (x0 - x));
        int h = Math.Min(Math.Min(height - (y0 - y), screenH - y0), picture.Height - destY - (y0 - y));
        if (w <= 0 || h <= 0)
        {
            return;
        }

        if (rgba.Length < w * h * 4)
        {
            rgba = new byte[w * h * 4];
        }

        // GL counts rows from the bottom of the window.
        GlReadback.ReadRgba(rgba, x0, screenH - (y0 + h), w, h);
        var rgb = picture.Rgb;
        int dx = destX + (x0 - x), dy = destY + (y0 - y);
        for (int row = 0; row < h; row++)
        {
            int from = (h - 1 - row) * w * 4;
            int to = ((dy + row) * picture.Width + dx) * 3;
            for (int col = 0; col < w; col++, from += 4, to += 3)
            {
                rgb[to] = rgba[from];
                rgb[to + 1] = rgba[from + 1];
                rgb[to + 2] = rgba[from + 2];
            }
        }
    }
}
