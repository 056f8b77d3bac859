/*
 * Drives the desktop program through one product's download, play and delete by means of a script
 * file, then judges the run from its exit code, its output and the files it leaves. The content
 * fixture supplies the built product, a paced local server hands it out, and the display fixture
 * supplies the X display the window opens on. Script steps run in order and depend on each other:
 * the ring must be seen empty, part full and full before Play is pressed, and Delete comes only
 * after the return home.
 */
using Kirnavel.Engine.Graphics;

namespace Kirnavel.Desktop.Tests;

/// <summary>
/// A product's whole road in the real window: download with a filling Play ring, Play through the loading screen
/// to the camera screen, and Back home; then Delete. Content is built for one product and one language.
/// </summary>
public sealed class ProductSessionTests : IClassFixture<ProductSessionTests.Content>, IClassFixture<WindowedSessionTests.Display>, IDisposable
{
    private readonly Content content;
    private readonly WindowedSessionTests.Display display;
    /// <summary>
    /// A new GUID per instance keeps runs apart, so no earlier download can make the first step's
    /// empty ring fail.
    /// </summary>
    private readonly string work = Path.Combine(Path.GetTempPath(), "kirnavel-product-" + Guid.NewGuid().ToString("N"));

    public ProductSessionTests(Content content, WindowedSessionTests.Display display)
    {
        this.content = content;
        this.display = display;
        Directory.CreateDirectory(work);
    }

    public sealed class Content() : BuiltProducts("Alphabet");

    [Fact]
    public void Download_fills_the_play_ring_then_play_reaches_the_camera_screen_and_back_home()
    {
        // The default pace is kept, where other sessions pass msPerChunk: 0, because the step
        // expecting a fill between 0.01 and 0.99 must catch the download under way.
        using var server = new PacedContentServer(Path.Combine(content.Dir, "products"));
        var script = Path.Combine(work, "product.txt");
        string Shot(string name) => Path.Combine(WindowedSessionTests.Screenshots, name + ".png");
        Directory.CreateDirectory(WindowedSessionTests.Screenshots);
        File.WriteAllLines(script, new[]
        {
            "expect-screen HomeUI 20",
            "expect-fill Tile0/PlayButton 0 0",
            "press Tile0/DownloadButton",
            "expect-fill Tile0/PlayButton 0.01 0.99 10",
            $"screenshot {Shot("download-progress")}",
            "expect-fill Tile0/PlayButton 1 1 20",
            $"screenshot {Shot("downloaded")}",
            "press Tile0/PlayButton",
            "expect-screen CameraUI 10",
            "wait 1",
            $"screenshot {Shot("camera")}",
            "key Escape",
            "expect-screen HomeUI 5",
            "press Tile0/DeleteButton",
            "wait 0.5",
            "expect-fill Tile0/PlayButton 0 0",
            "quit",
        });

        var result = DesktopProcess.Run(new[]
        {
            "--data-dir", Path.Combine(work, "data"), "--catalogue-host", server.Origin, "--no-embedded-server",
            "--window", "1280x720", "--script", script, "--exit-after", "100",
        }, display.X.Display, TimeSpan.FromSeconds(120));

        Assert.True(result.ExitCode == 0, result.Error + result.Output);
        // A run ended by its time limit also exits with 0, so the output has to show that the
        // download happened.
        Assert.Contains("Downloaded Alphabet", result.Output);
        var camera = Texture2D.FromPng("camera", File.ReadAllBytes(Shot("camera")));
        Assert.Equal((1280, 720), (camera.Width, camera.Height));
        // Checked after the process has ended: the Delete step must have removed the language
        // folder from disk, not merely emptied the ring.
        Assert.False(Directory.Exists(Path.Combine(work, "data", "Alphabet", "assetbundles", "en")));
    }

    public void Dispose()
    {
        try
        {
            // An IOException is swallowed so that a leftover temporary folder does not fail a test
            // that has passed.
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
