namespace Kirnavel.Engine.Graphics;

/// <summary>A picture read from the rendered screen: 24-bit RGB, no alpha, no mipmap levels, row 0 at the top.</summary>
public sealed class ScreenPicture
{
    public ScreenPicture(int width, int height)
    {
        if (width < 1 || height < 1)
        {
            throw new ArgumentException("A picture needs a positive size.");
        }

        Width = width;
        Height = height;
        Rgb = new byte[width * height * 3];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Three bytes a pixel, rows top to bottom; empty once destroyed.</summary>
    public byte[] Rgb { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Reads the rectangle of the rendered frame at (x, y) into this picture at (destX, destY).</summary>
    public void ReadPixels(IScreenReader screen, int x, int y, int width, int height, int destX, int destY)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("The picture was destroyed.");
        }

        screen.ReadPixels(this, x, y, width, height, destX, destY);
    }

    /// <summary>Releases the pixels; the picture is not used afterwards.</summary>
    public void Destroy()
    {
        Rgb = Array.Empty<byte>();
        IsDestroyed = true;
    }
}
