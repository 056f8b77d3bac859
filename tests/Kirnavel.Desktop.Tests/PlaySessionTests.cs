using Kirnavel.Engine.Graphics;

namespace Kirnavel.Desktop.Tests;

/// <summary>
/// Play in the real window: the alphabet's letter stands on its card on the virtual desk, and the zoom buttons make it
/// bigger on screen. The screenshots land beside the others for a person to look at.
/// </summary>
public sealed class PlaySessionTests : IClassFixture<ProductSessionTests.Content>, IClassFixture<WindowedSessionTests.Display>, IDisposable
{
    private readonly ProductSessionTests.Content content;
    private readonly WindowedSessionTests.Display display;
    private readonly string work = Path.Combine(Path.GetTempPath(), "kirnavel-play-" + Guid.NewGuid().ToString("N"));

    public PlaySessionTests(ProductSessionTests.Content content, WindowedSessionTests.Display display)
    {
        this.content = content;
        this.display = display;
        Directory.CreateDirectory(work);
    }

    [Fact]
    public void The_letter_of_a_found_card_is_drawn_on_it_and_grows_with_the_zoom_buttons()
    {
        using var server = new PacedContentServer(Path.Combine(content.Dir, "products"), msPerChunk: 0);
        string Shot(string name) => Path.Combine(WindowedSessionTests.Screenshots, name + ".png");
        Directory.CreateDirectory(WindowedSessionTests.Screenshots);
        var lines = new List<string>
        {
            "expect-screen HomeUI 20",
            "press Tile0/DownloadButton",
            "wait 4",
            "expect-fill Tile0/PlayButton 1 1 20",
            "press Tile0/PlayButton",
            "expect-screen CameraUI 10",
            "desk-camera 0 -20 20 45 0",
            "expect-found apple 5",
            "wait 1.5",
            $"screenshot {Shot("play-letter")}",
            "press ActionButton",
            "wait 0.4",
            $"screenshot {Shot("play-action")}",
            "wait 1.5",
        };
        lines.AddRange(Enumerable.Repeat("press ZoomInButton", 10));
        lines.AddRange(new[] { "wait 0.5", $"screenshot {Shot("play-zoomed")}", "press BackButton", "expect-screen HomeUI 5", "quit" });
        var script = Path.Combine(work, "play.txt");
        File.WriteAllLines(script, lines);

        var result = DesktopProcess.Run(new[]
        {
            "--data-dir", Path.Combine(work, "data"), "--catalogue-host", server.Origin, "--no-embedded-server",
            "--window", "1280x720", "--script", script, "--exit-after", "100",
        }, display.X.Display, TimeSpan.FromSeconds(120));

        Assert.True(result.ExitCode == 0, result.Error + result.Output);
        int letter = RedPixels(Shot("play-letter"));
        int zoomed = RedPixels(Shot("play-zoomed"));
        Assert.True(letter > 2000, $"{letter} red pixels: the red letter is not drawn on the card.");
        Assert.True(zoomed > letter * 3, $"{letter} red pixels before the zoom, {zoomed} after.");
    }

    /// <summary>Pixels of a clear red (the letter A; the apple on the card is red too, but it does not grow).</summary>
    private static int RedPixels(string path) => ScreenshotPixels.Count(path, ScreenshotPixels.IsRed);

    public void Dispose()
    {
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
