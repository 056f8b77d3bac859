using Kirnavel.Engine.Graphics;

namespace Kirnavel.Desktop.Tests;

/// <summary>
/// The animals, the machines-space-and-dinosaurs set, the myths, the New Year set and the five colouring sets, each
/// downloaded and played from the home screen in one windowed session on the virtual desk: cards found, two units
/// walking to one tapped point, the zoom, the actions, taps on models, the cosmos models spinning with their
/// descriptions, painted pages worn by their figures, and back home. (The alphabet plays in
/// <see cref="PlaySessionTests"/>, the shapes and vehicles in <see cref="ToySetSessionTests"/>.) The screenshots land
/// beside the others for a person to look at.
/// </summary>
public sealed class CardSetSessionTests : IClassFixture<CardSetSessionTests.Content>, IClassFixture<WindowedSessionTests.Display>, IDisposable
{
    private static readonly (string Product, int Tile)[] Sets =
    {
        ("Animals", 1), ("ButterflyColoring", 2), ("MachinesSpaceDinos", 3), ("DinoColoring", 4), ("FavoriteColoring", 5), ("Myths", 6),
        ("NewYear", 7), ("TinyButterflyColoring", 8), ("TinyColoring", 9),
    };

    private readonly Content content;
    private readonly WindowedSessionTests.Display display;
    private readonly string work = Path.Combine(Path.GetTempPath(), "kirnavel-sets-" + Guid.NewGuid().ToString("N"));

    public CardSetSessionTests(Content content, WindowedSessionTests.Display display)
    {
        this.content = content;
        this.display = display;
        Directory.CreateDirectory(work);
    }

    public sealed class Content() : BuiltProducts(Sets.Select(s => s.Product).ToArray());

    private static string Shot(string name) => Path.Combine(WindowedSessionTests.Screenshots, name + ".png");

    /// <summary>Two cards side by side, 13 cm apart, the camera in front of them; every other card far off the table's middle.</summary>
    private static IEnumerable<string> TwoCards(string left, string right)
    {
        yield return $"desk-card {left} 0 0 0";
        yield return $"desk-card {right} 13 0 0";
        yield return "desk-camera 6.5 -17 25 36 0";
        yield return $"expect-found {left} 5";
        yield return $"expect-found {right} 5";
        yield return "wait 1.5";
    }

    private static IEnumerable<string> BackHome() => new[] { "wait 2", "press BackButton", "expect-screen HomeUI 5" };

    /// <summary>A colouring set: both pages painted, their figures wearing the colours, the action, and a tap on the first figure.</summary>
    private static IEnumerable<string> Colouring(int fromTile, int tile, string first, string second, string colour)
    {
        var lines = SessionSteps.PlayTile(fromTile, tile).ToList();
        lines.AddRange(new[] { $"desk-paint {first} 0.5 0.45 0.18 {colour}", $"desk-paint {second} 0.5 0.45 0.2 #1e88e5" });
        lines.AddRange(TwoCards(first, second));
        lines.AddRange(new[] { $"screenshot {Shot($"sets-tile{tile}-painted")}", "press ActionButton", "wait 0.5", $"screenshot {Shot($"sets-tile{tile}-action")}" });
        lines.AddRange(new[] { "wait 2", $"drag-model {first} 0 0 0.1", "wait 0.4", $"screenshot {Shot($"sets-tile{tile}-tap")}" });
        lines.AddRange(BackHome());
        return lines;
    }

    private static IEnumerable<string> Script()
    {
        var lines = new List<string> { "expect-screen HomeUI 20" };

        // Animals: both walk to one tapped point, act, grow with the zoom, and react to a tap on the lion.
        lines.AddRange(SessionSteps.PlayTile(0, 1));
        lines.AddRange(TwoCards("lion", "elephant"));
        lines.Add($"screenshot {Shot("sets-animals-found")}");
        lines.AddRange(new[] { "tap 4 -4", "expect-walking lion 1", "expect-walking elephant 1", "wait 1", $"screenshot {Shot("walking-animals")}", "wait 3" });
        lines.AddRange(new[] { "press ActionButton", "wait 0.5", $"screenshot {Shot("sets-animals-action")}", "wait 1.5" });
        lines.AddRange(new[] { "press ZoomInButton", "wait 0.5", $"screenshot {Shot("sets-animals-zoomed")}" });
        lines.AddRange(new[] { "drag-model lion 0 0 0.1", "wait 0.4", $"screenshot {Shot("sets-animals-tap")}" });
        lines.AddRange(BackHome());

        lines.AddRange(Colouring(1, 2, "butterfly", "ladybird", "#fb8c00"));

        // Machines, space and dinosaurs: two cosmos cards spin and show their descriptions; then a robot and a dinosaur walk.
        lines.AddRange(SessionSteps.PlayTile(2, 3));
        lines.AddRange(new[] { "desk-card robot 300 0 0", "desk-card excavator 300 40 0", "desk-card tyrannosaurus 300 80 0", "desk-card triceratops 300 120 0" });
        lines.AddRange(TwoCards("rocket", "planet"));
        lines.AddRange(new[] { $"screenshot {Shot("sets-cosmos-spinning")}", "press ActionButton", "expect-param planet HasDescription true 1" });
        lines.AddRange(new[] { "expect-param rocket HasDescription true 1", "wait 1", $"screenshot {Shot("cosmos")}", "drag-model planet -200 0 0.4", "wait 0.5" });
        // Off the table, then a pause so the tracker loses them before other cards take their places.
        lines.AddRange(new[] { "desk-card rocket 300 160 0", "desk-card planet 300 200 0", "wait 1.5" });
        lines.AddRange(TwoCards("robot", "tyrannosaurus"));
        lines.AddRange(new[] { "tap 4 -4", "expect-walking robot 1", "expect-walking tyrannosaurus 1", "wait 1", $"screenshot {Shot("sets-cdm-walking")}" });
        lines.AddRange(new[] { "press ActionButton", "wait 0.5", $"screenshot {Shot("sets-cdm-action")}" });
        lines.AddRange(BackHome());

        lines.AddRange(Colouring(3, 4, "tyrannosaurus", "triceratops", "#43a047"));
        lines.AddRange(Colouring(4, 5, "fish", "house", "#e53935"));

        // Myths: two creatures walk and act.
        lines.AddRange(SessionSteps.PlayTile(5, 6));
        lines.AddRange(TwoCards("dragon", "unicorn"));
        lines.AddRange(new[] { "tap 4 -4", "expect-walking dragon 1", "expect-walking unicorn 1", "wait 1", $"screenshot {Shot("sets-myths-walking")}" });
        lines.AddRange(new[] { "press ActionButton", "wait 0.5", $"screenshot {Shot("sets-myths-action")}" });
        lines.AddRange(BackHome());

        // New Year: the snowman walks and acts; the fir tree stays still and does not act.
        lines.AddRange(SessionSteps.PlayTile(6, 7));
        lines.AddRange(TwoCards("snowman", "firtree"));
        lines.AddRange(new[] { "tap 4 -4", "expect-walking snowman 1", "wait 1", $"screenshot {Shot("sets-ny-walking")}" });
        lines.AddRange(new[] { "press ActionButton", "expect-param snowman IsAction true 1", "expect-param firtree IsAction false", "wait 0.4" });
        lines.AddRange(new[] { $"screenshot {Shot("sets-ny-action")}" });
        lines.AddRange(BackHome());

        // The teddy-bear colouring sets.
        lines.AddRange(Colouring(7, 8, "teddybear", "butterfly", "#e53935"));
        lines.AddRange(Colouring(8, 9, "teddybear", "kitten", "#43a047"));
        lines.Add("quit");
        return lines;
    }

    [Fact]
    public void The_sets_play_from_home_with_walking_units_spinning_space_models_and_painted_pages_and_nothing_is_missing()
    {
        Directory.CreateDirectory(WindowedSessionTests.Screenshots);
        using var server = new PacedContentServer(Path.Combine(content.Dir, "products"), msPerChunk: 0);
        var script = Path.Combine(work, "script.txt");
        File.WriteAllLines(script, Script());
        var result = DesktopProcess.Run(new[]
        {
            "--data-dir", Path.Combine(work, "data"), "--catalogue-host", server.Origin, "--no-embedded-server",
            "--window", "1280x720", "--script", script, "--exit-after", "330",
        }, display.X.Display, TimeSpan.FromSeconds(360));

        Assert.True(result.ExitCode == 0, result.Error + result.Output);
        Assert.All(Sets, s => Assert.Contains($"Downloaded {s.Product}", result.Output));
        // Errors and warnings go to standard error, the rest of the log to standard output.
        var lines = (result.Output + result.Error).Split('\n');
        Assert.DoesNotContain(lines, l => l.Contains("missing", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(lines, l => l.Contains("[error]", StringComparison.Ordinal));

        int spinning = PanelPixels(Shot("sets-cosmos-spinning"));
        int described = PanelPixels(Shot("cosmos"));
        Assert.True(described > spinning + 8000, $"{spinning} cream panel pixels before the action button, {described} after: the descriptions did not show.");
    }

    /// <summary>The description boards' cream (the cards' white labels are whiter, the cosmos art darker).</summary>
    private static int PanelPixels(string path) =>
        ScreenshotPixels.Count(path, (r, g, b) => r > 235 && g > 225 && b is > 195 and < 240 && r - b > 15, middleOnly: true);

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
