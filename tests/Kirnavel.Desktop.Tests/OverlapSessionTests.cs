namespace Kirnavel.Desktop.Tests;

/// <summary>
/// The animals in the real window with their cards lying on each other as the desk's layout leaves them: the lion at
/// the desk's middle over the elephant's left edge, the bear on its other side. Every card is found, the half-hidden
/// elephant within a second.
/// </summary>
public sealed class OverlapSessionTests : IClassFixture<OverlapSessionTests.Content>, IClassFixture<WindowedSessionTests.Display>, IDisposable
{
    private const int ANIMALS_TILE = 1;
    private readonly Content content;
    private readonly WindowedSessionTests.Display display;
    private readonly string work = Path.Combine(Path.GetTempPath(), "kirnavel-overlap-" + Guid.NewGuid().ToString("N"));

    public OverlapSessionTests(Content content, WindowedSessionTests.Display display)
    {
        this.content = content;
        this.display = display;
        Directory.CreateDirectory(work);
    }

    public sealed class Content() : BuiltProducts("Animals");

    [Fact]
    public void A_card_partly_under_its_neighbour_is_found_within_a_second()
    {
        Directory.CreateDirectory(WindowedSessionTests.Screenshots);
        var shot = Path.Combine(WindowedSessionTests.Screenshots, "overlap-found.png");
        var lines = SessionSteps.PlayTile(0, ANIMALS_TILE).Prepend("expect-screen HomeUI 20").Concat(new[]
        {
            "desk-card bear -7 0 0",
            "desk-card elephant 7 0 0",
            "desk-camera 0 -22 24 40 0",
            // The bear lies in the open: once it is found the camera runs and the tracker sees all three.
            "expect-found bear 10",
            $"screenshot {shot}",
            "expect-found elephant 1",
            "expect-found lion 1",
            "wait 1",
            $"screenshot {shot}",
            "quit",
        });
        using var server = new PacedContentServer(Path.Combine(content.Dir, "products"), msPerChunk: 0);
        var script = Path.Combine(work, "script.txt");
        File.WriteAllLines(script, lines);

        var result = DesktopProcess.Run(new[]
        {
            "--data-dir", Path.Combine(work, "data"), "--catalogue-host", server.Origin, "--no-embedded-server",
            "--window", "1280x720", "--script", script, "--exit-after", "90",
        }, display.X.Display, TimeSpan.FromSeconds(110));

        Assert.True(result.ExitCode == 0, result.Error + result.Output);
    }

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
