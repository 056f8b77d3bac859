namespace Kirnavel.Engine.Graphics;

/// <summary>
/// The rendered frame of the window, readable between drawing and showing it (end-of-frame routines run then).
/// Registered as a world service by a host that draws; headless worlds have none.
/// </summary>
public interface IScreenReader
{
    int Width { get; }

    int Height { get; }

    /// <summary>Copies the rectangle at (x, y) (top-left origin) into the picture at (destX, destY), clipped to both.</summary>
    void ReadPixels(ScreenPicture picture, int x, int y, int width, int height, int destX, int destY);
}
