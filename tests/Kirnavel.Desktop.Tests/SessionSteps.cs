namespace Kirnavel.Desktop.Tests;

/// <summary>Script steps that several windowed sessions share.</summary>
public static class SessionSteps
{
    /// <summary>From the home screen, on the carousel page of <paramref name="fromTile"/>, to the camera screen of the product on <paramref name="tile"/>.</summary>
    public static IEnumerable<string> PlayTile(int fromTile, int tile)
    {
        for (int i = fromTile; i < tile; i++)
        {
            yield return "press RightButton";
            yield return "wait 0.4";
        }

        yield return $"expect-page Carousel {tile}";
        yield return "wait 0.3";
        yield return $"press Tile{tile}/DownloadButton";
        yield return $"expect-downloaded Tile{tile} 20";
        yield return "wait 0.5";
        yield return $"press Tile{tile}/PlayButton";
        yield return "expect-screen CameraUI 10";
    }
}
