namespace Kirnavel.Desktop.Tests;

/// <summary>
/// Play as a child and a parent do it, in the real window on the virtual desk: Download pressed while the carousel
/// still glides, two animals sent to the bare desk between their cards, a robot and a dinosaur sent to one point, the
/// planet stopped by a tap and spun by a swipe, the fir tree turned without sending the walkers, each vehicle tapped,
/// and the camera screen in a portrait window. The screenshots land beside the others for a person to look at.
/// </summary>
public sealed class PlayFeelSessionTests : IClassFixture<PlayFeelSessionTests.Content>, IClassFixture<WindowedSessionTests.Display>, IDisposable
{
    private readonly Content content;
    private readonly WindowedSessionTests.Display display;
    private readonly string work = Path.Combine(Path.GetTempPath(), "kirnavel-feel-" + Guid.NewGuid().ToString("N"));

    public PlayFeelSessionTests(Content content, WindowedSessionTests.Display display)
    {
        this.content = content;
        this.display = display;
        Directory.CreateDirectory(work);
    }

    public sealed class Content() : BuiltProducts("Animals", "MachinesSpaceDinos", "NewYear", "Transport");

    private static string Shot(string name) => Path.Combine(WindowedSessionTests.Screenshots, name + ".png");

    /// <summary>Two cards 13 cm apart, the camera in front of them, looking over the desk in front of the cards too.</summary>
    private static IEnumerable<string> TwoCards(string left, string right)
    {
        yield return $"desk-card {left} 0 6 0";
        yield return $"desk-card {right} 13 6 0";
        yield return "desk-camera 6.5 -18 27 38 0";
        yield return $"expect-found {left} 5";
        yield return $"expect-found {right} 5";
        yield return "wait 1.5";
    }

    /// <summary>Two cards in front and a third behind them in the middle, the camera higher to see all three.</summary>
    private static IEnumerable<string> ThreeCards(string left, string right, string behind)
    {
        yield return $"desk-card {left} 0 0 0";
        yield return $"desk-card {right} 13 0 0";
        yield return $"desk-card {behind} 6.5 10 0";
        yield return "desk-camera 6.5 -20 38 34 0";
        yield return $"expect-found {left} 5";
        yield return $"expect-found {right} 5";
        yield return $"expect-found {behind} 5";
        yield return "wait 1.5";
    }

    private static IEnumerable<string> BackHome() => new[] { "press BackButton", "expect-screen HomeUI 5" };

    /// <summary>Download pressed a moment after the arrow, while the carousel glides: it stays on the chosen tile.</summary>
    private static IEnumerable<string> DownloadRightAfterArrow(int tile) => new[]
    {
        "press RightButton", "wait 0.25", $"press Tile{tile}/DownloadButton", $"expect-downloaded Tile{tile} 20", "wait 1",
        $"expect-page Carousel {tile}", $"press Tile{tile}/PlayButton", "expect-screen CameraUI 10",
    };

    private static IEnumerable<string> Script()
    {
        var lines = new List<string> { "expect-screen HomeUI 20" };

        // Animals: a tap on the bare desk between and in front of the cards; both walk there and stop side by side.
        lines.AddRange(DownloadRightAfterArrow(1));
        lines.AddRange(TwoCards("lion", "elephant"));
        lines.AddRange(new[] { "tap 4 -1", "expect-walking lion 1", "expect-walking elephant 1", "wait 0.8", $"screenshot {Shot("feel-animals-on-the-way")}" });
        lines.AddRange(new[] { "expect-still lion 15", "expect-still elephant 15", "wait 0.3", $"screenshot {Shot("walking-animals")}" });
        lines.AddRange(BackHome());

        // Machines and space: the planet spins slowly with two space cards in view; a tap in place stops it, a swipe
        // turns it and it eases back to the slow spin. Then a robot and a dinosaur go to one point.
        lines.AddRange(new[] { "press RightButton", "wait 0.4" });
        lines.AddRange(DownloadRightAfterArrow(3));
        lines.AddRange(new[] { "desk-card robot 300 0 0", "desk-card excavator 300 40 0", "desk-card tyrannosaurus 300 80 0", "desk-card triceratops 300 120 0" });
        lines.AddRange(TwoCards("rocket", "planet"));
        lines.AddRange(new[] { "expect-turn planet 40 60", "tap-model planet", "wait 0.3", "expect-turn planet -3 3" });
        lines.AddRange(new[] { "drag-model planet -200 0 0.3", "expect-turn planet 120 330", $"screenshot {Shot("feel-planet-swiped")}" });
        lines.AddRange(new[] { "wait 2.5", "expect-turn planet 45 110", "wait 1.5", "expect-turn planet 45 75" });
        lines.AddRange(new[] { "desk-card rocket 300 160 0", "desk-card planet 300 200 0", "wait 1.5" });
        lines.AddRange(TwoCards("robot", "tyrannosaurus"));
        lines.AddRange(new[] { "tap 4 -1", "expect-walking robot 1", "expect-walking tyrannosaurus 1" });
        lines.AddRange(new[] { "expect-still robot 15", "expect-still tyrannosaurus 15", "wait 0.3", $"screenshot {Shot("feel-robot-and-dinosaur")}" });
        lines.AddRange(BackHome());

        // New Year: turning the fir tree moves nobody; a tap beside it sends both walkers.
        lines.AddRange(Enumerable.Range(0, 3).SelectMany(_ => new[] { "press RightButton", "wait 0.4" }));
        lines.AddRange(DownloadRightAfterArrow(7));
        lines.Add("desk-card gift 300 0 0");
        lines.AddRange(ThreeCards("snowman", "reindeer", "firtree"));
        lines.AddRange(new[] { "drag-model firtree 250 0 0.6", "wait 0.3", "expect-still snowman", "expect-still reindeer" });
        lines.AddRange(new[] { $"screenshot {Shot("feel-firtree-turned")}", "tap 6.5 2", "expect-walking snowman 1", "expect-walking reindeer 1" });
        lines.AddRange(BackHome());

        // Vehicles: each tap on a vehicle makes it hop with its sound, the joystick over the picture notwithstanding.
        lines.AddRange(Enumerable.Range(0, 3).SelectMany(_ => new[] { "press RightButton", "wait 0.4" }));
        lines.AddRange(DownloadRightAfterArrow(11));
        lines.Add("desk-card tractor 300 0 0");
        lines.AddRange(ThreeCards("car", "bus", "airplane"));
        foreach (var vehicle in new[] { "car", "bus", "airplane" })
        {
            lines.AddRange(new[] { $"tap-model {vehicle}", $"expect-state {vehicle} Action1 0.5", $"expect-sound {vehicle} 0.5", "wait 1.2" });
        }

        lines.AddRange(new[] { "tap-model car", "wait 0.15", $"screenshot {Shot("feel-car-hops")}" });
        lines.AddRange(BackHome());
        lines.Add("quit");
        return lines;
    }

    [Fact]
    public void Taps_land_swipes_spin_gently_walkers_stand_side_by_side_and_the_carousel_keeps_the_chosen_page()
    {
        Directory.CreateDirectory(WindowedSessionTests.Screenshots);
        var result = Run(Script(), "1280x720", 300);

        Assert.True(result.ExitCode == 0, result.Error + result.Output);
        // The turn rates the script measured, for the record.
        Assert.Equal(5, result.Output.Split('\n').Count(l => l.Contains("The model of 'planet' turns at", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_camera_screen_in_a_portrait_window_keeps_its_tools_off_the_cards()
    {
        Directory.CreateDirectory(WindowedSessionTests.Screenshots);
        var lines = new List<string> { "expect-screen HomeUI 20" };
        lines.AddRange(DownloadRightAfterArrow(1));
        lines.AddRange(new[]
        {
            "desk-card lion 0 0 0", "desk-card elephant 0 300 0", "desk-camera 0 -15 24 36 0", "expect-found lion 5", "wait 1.5",
            $"screenshot {Shot("portrait-camera")}", "quit",
        });

        var result = Run(lines, "600x800", 120);

        Assert.True(result.ExitCode == 0, result.Error + result.Output);
    }

    private DesktopProcess.Result Run(IEnumerable<string> lines, string window, int seconds)
    {
        using var server = new PacedContentServer(Path.Combine(content.Dir, "products"), msPerChunk: 0);
        var script = Path.Combine(work, "script-" + window + ".txt");
        File.WriteAllLines(script, lines);
        return DesktopProcess.Run(new[]
        {
            "--data-dir", Path.Combine(work, "data-" + window), "--catalogue-host", server.Origin, "--no-embedded-server",
            "--window", window, "--script", script, "--exit-after", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }, display.X.Display, TimeSpan.FromSeconds(seconds + 30));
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
