/*
 * Runs the desktop program through scripted sessions and judges it by exit code, log text and
 * screenshots. A test starts a CatalogueServer, then Run writes the steps to a file in the work
 * folder and launches the program with it on the fixture's X display. Runs made by one test share
 * a data folder, which is how a second start can find the language and page the first one left.
 * Display and Screenshots are public because sibling test classes use them too.
 */
using Kirnavel.Engine.Graphics;

namespace Kirnavel.Desktop.Tests;

/// <summary>
/// The real program in a window (under Xvfb when there is no display), against a catalogue server on loopback,
/// driven by scripts. Screenshots land in the test output's "screenshots" folder for a person to look at.
/// </summary>
public sealed class WindowedSessionTests : IClassFixture<WindowedSessionTests.Display>, IDisposable
{
    /// <summary>
    /// Twenty seconds longer than the --exit-after limit passed in Run, so the program's own limit
    /// comes first.
    /// </summary>
    private static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(120);

    private readonly Display display;
    /// <summary>
    /// xUnit makes a new instance for each test, so settings saved by one test do not reach
    /// another.
    /// </summary>
    private readonly string work = Path.Combine(Path.GetTempPath(), "kirnavel-windowed-" + Guid.NewGuid().ToString("N"));

    public WindowedSessionTests(Display display)
    {
        this.display = display;
        // Run needs the folder to exist: File.WriteAllLines does not create it.
        Directory.CreateDirectory(work);
    }

    public static string Screenshots => Path.Combine(AppContext.BaseDirectory, "screenshots");

    public sealed class Display : IDisposable
    {
        public XvfbDisplay X { get; } = new();

        public void Dispose() => X.Dispose();
    }

    [Fact]
    public void Browse_switch_to_Russian_apply_and_a_restart_keeps_language_and_page()
    {
        using var server = new CatalogueServer();
        // Two presses of RightButton reach page 2, the leftward drag page 3 and LeftButton page 2
        // again, which is the page the restart must show. The caption turns Russian before
        // ApplyButton is pressed; opening the settings again shows that the choice was kept.
        var first = Run(server, "first",
            "expect-screen HomeUI 20",
            "wait 0.5",
            $"screenshot {Shot("home")}",
            "press RightButton",
            "wait 0.8",
            "press RightButton",
            "wait 0.8",
            "expect-page Carousel 2",
            "drag 1300 540 700 540 0.15",
            "wait 0.8",
            "expect-page Carousel 3",
            "press LeftButton",
            "wait 0.8",
            "expect-page Carousel 2",
            "press SettingsButton",
            "expect-screen SettingsUI",
            "wait 0.3",
            $"screenshot {Shot("settings")}",
            "press LangRightButton",
            "expect-text LanguageCaption Язык",
            "expect-text LangValue Русский",
            "press ApplyButton",
            "expect-screen HomeUI 2",
            "press SettingsButton",
            "expect-text LanguageCaption Язык",
            "expect-text CardsLanguageCaption Язык карточек",
            "expect-text VolumeCaption Громкость",
            "wait 0.3",
            $"screenshot {Shot("settings-ru")}",
            "press CancelButton",
            "expect-screen HomeUI",
            "quit");
        Assert.True(first.ExitCode == 0, first.Error + first.Output);
        Assert.True(server.Requests >= 1);

        // The data folder is still the first run's; only the script differs. Escape has ten
        // seconds to end the program, and the log step is reached only if it is still running
        // then.
        var again = Run(server, "again",
            "expect-screen HomeUI 20",
            "expect-page Carousel 2",
            "wait 0.5",
            $"screenshot {Shot("home-restart")}",
            "press SettingsButton",
            "expect-text LangValue Русский",
            "expect-text LanguageCaption Язык",
            "press CancelButton",
            "expect-screen HomeUI",
            "key Escape",
            "wait 10",
            "log Escape did not quit");
        Assert.True(again.ExitCode == 0, again.Error + again.Output);
        Assert.DoesNotContain("Escape did not quit", again.Output);
        Assert.Contains("Quit requested", again.Output);

        foreach (var name in new[] { "home", "settings", "settings-ru", "home-restart" })
        {
            var shot = Texture2D.FromPng(name, File.ReadAllBytes(Shot(name)));
            Assert.Equal((1280, 720), (shot.Width, shot.Height));
            AssertSkyInCorner(shot);
        }
    }

    [Fact]
    public void A_failing_step_stops_the_windowed_run_with_its_line_number()
    {
        using var server = new CatalogueServer();
        var result = Run(server, "failing", new[] { "Script stopped:" }, "expect-screen HomeUI 20", "press NoSuchButton", "quit");
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("line 2: there is no object named 'NoSuchButton'", result.Error);
    }

    /// <summary>Every screen lies on the sky: along the top row blue outweighs red, clouds and all (never black or grey).</summary>
    private static void AssertSkyInCorner(Texture2D shot)
    {
        double red = 0, blue = 0;
        for (int x = 0; x < shot.Width; x++)
        {
            // Four bytes a pixel, read from the third row: at width 1280 that row starts at byte
            // 10240, with blue two bytes after red.
            int i = (2 * shot.Width + x) * 4;
            red += shot.Pixels[i];
            blue += shot.Pixels[i + 2];
        }

        red /= shot.Width;
        blue /= shot.Width;
        // A black row fails the first condition, a grey or white one the second, since its red
        // equals its blue.
        Assert.True(blue > 200 && blue > red + 25, $"expected sky along the top, found mean red {red:0} and blue {blue:0}");
    }

    private string Shot(string name)
    {
        Directory.CreateDirectory(Screenshots);
        return Path.Combine(Screenshots, name + ".png");
    }

    private DesktopProcess.Result Run(CatalogueServer server, string name, params string[] steps) =>
        Run(server, name, Array.Empty<string>(), steps);

    private DesktopProcess.Result Run(CatalogueServer server, string name, string[] expectedErrors, params string[] steps)
    {
        var script = Path.Combine(work, name + ".txt");
        File.WriteAllLines(script, steps);
        return DesktopProcess.Run(new[]
        {
            "--data-dir", Path.Combine(work, "data"),
            "--catalogue-host", server.Origin,
            "--no-embedded-server",
            "--window", "1280x720",
            "--script", script,
            "--exit-after", "100",
        }, display.X.Display, TIMEOUT, expectedErrors: expectedErrors);
    }

    /// <summary>
    /// A folder that cannot be deleted, say because a file in it is still open, stays behind
    /// without failing the test.
    /// </summary>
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
