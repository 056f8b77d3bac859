using Xunit.Abstractions;

namespace Kirnavel.Desktop.Tests;

/// <summary>
/// The animals in the real window with a child's hand held over them: a card put down under the hand, a third of it
/// hidden, is found within a second, and the hand passing on over the other card loses neither for more than a moment.
/// </summary>
public sealed class HandOverCardSessionTests : IClassFixture<HandOverCardSessionTests.Content>, IClassFixture<WindowedSessionTests.Display>, IDisposable
{
    private const int ANIMALS_TILE = 1;
    private readonly Content content;
    private readonly WindowedSessionTests.Display display;
    private readonly ITestOutputHelper output;
    private readonly string work = Path.Combine(Path.GetTempPath(), "kirnavel-hand-" + Guid.NewGuid().ToString("N"));

    public HandOverCardSessionTests(Content content, WindowedSessionTests.Display display, ITestOutputHelper output)
    {
        this.content = content;
        this.display = display;
        this.output = output;
        Directory.CreateDirectory(work);
    }

    public sealed class Content() : BuiltProducts("Animals");

    [Fact]
    public void A_card_a_hand_covers_by_a_third_is_found_within_a_second_and_a_passing_hand_loses_no_card()
    {
        Directory.CreateDirectory(WindowedSessionTests.Screenshots);
        var found = Path.Combine(WindowedSessionTests.Screenshots, "hand-over-card.png");
        var passed = Path.Combine(WindowedSessionTests.Screenshots, "hand-passed.png");
        var lines = SessionSteps.PlayTile(0, ANIMALS_TILE).Prepend("expect-screen HomeUI 20").Concat(new[]
        {
            "desk-camera 0 -22 24 40 0",
            "desk-card lion -6 0 0",
            // The hand waits at the right, 3 cm above the desk, where the elephant is about to be put down.
            "desk-hand 12 -6 20 3",
            "expect-found lion 10",
            "wait 0.5",
            "desk-card elephant 6 0 0",
            "expect-covered elephant 28 36",
            "expect-found elephant 1",
            "wait 0.5",
            $"screenshot {found}",
            // The hand comes in again from the right, lower down, and slides over the elephant and on over the lion,
            // resting on each a while; each card's share hidden is that where the hand comes to rest.
            "desk-hand 18 -7 70 3",
            "desk-hand-move 6 -7 1.5",
            "expect-covered elephant 45 55",
            "expect-kept elephant 2 0.5",
            "desk-hand-move -6 -7 1.5",
            "expect-covered lion 36 46",
            "expect-kept lion 2 0.5",
            "expect-found elephant 0",
            $"screenshot {passed}",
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
        // The figures: how long each card took to be found, the shares hidden, the longest time a card was lost.
        foreach (var figure in result.Output.Split('\n').Where(l => l.Contains("The card '") || l.Contains(" hide ")))
        {
            output.WriteLine(figure.Trim());
        }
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
