/*
 * Checks how the desktop program reads its command line. Most tests call DesktopCommand.Parse
 * directly and look at the resulting options or at the ArgumentException it throws; the last one
 * starts the real program to check its help text, exit codes and error output. Valid options come
 * from a table that pairs the arguments with a function reading one setting and the value expected
 * from it.
 */
using Kirnavel.Desktop;

namespace Kirnavel.Desktop.Tests;

/// <summary>The desktop program's command line: the README's option table, its defaults, and refusals that name the option.</summary>
public sealed class DesktopCommandTests
{
    [Fact]
    public void No_options_give_the_embedded_default()
    {
        var o = DesktopCommand.Parse(Array.Empty<string>());
        // The flag beside the host tells a default from a host the user typed, even when the two
        // are the same text.
        Assert.Equal(("http://127.0.0.1:47810", false, "https://kirnavel.app/store"), (o.CatalogueHost, o.CatalogueHostGiven, o.StoreUrl));
        Assert.Equal(("virtual", true, "content/build/products"), (o.Camera, o.EmbeddedServer, o.ContentDir));
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        Assert.False(o.Headless);
        // Null means that the option was not given, which keeps it apart from any value a user
        // could type.
        Assert.Null(o.DataDir);
        Assert.Null(o.GalleryDir);
        Assert.Null(o.ExitAfterSeconds);
        Assert.Null(o.ScriptPath);
        Assert.Null(o.StatsPath);
    }

    /// <summary>
    /// Each row holds the arguments, a reader for the setting and the expected value; a tuple
    /// checks two settings at once. The second row gives the default host explicitly and still
    /// expects it to count as given, and the window size is written with a capital X to show that
    /// both cases are accepted.
    /// </summary>
    public static TheoryData<string[], Func<DesktopOptions, object?>, object?> Options => new()
    {
        { new[] { "--catalogue-host", "cat.example" }, o => (o.CatalogueHost, o.CatalogueHostGiven), ("cat.example", true) },
        { new[] { "--catalogue-host", "http://127.0.0.1:47810" }, o => o.CatalogueHostGiven, true },
        { new[] { "--store-url", "https://s.example/x" }, o => o.StoreUrl, "https://s.example/x" },
        { new[] { "--data-dir", "/tmp/d" }, o => o.DataDir, "/tmp/d" },
        { new[] { "--gallery-dir", "/tmp/g" }, o => o.GalleryDir, "/tmp/g" },
        { new[] { "--camera", "webcam:1" }, o => o.Camera, "webcam:1" },
        { new[] { "--camera-size", "1280x720" }, o => o.CameraSize, (1280, 720) },
        { Array.Empty<string>(), o => o.CameraSize, null },
        { new[] { "--no-embedded-server" }, o => o.EmbeddedServer, false },
        { new[] { "--content-dir", "/srv/p" }, o => o.ContentDir, "/srv/p" },
        { new[] { "--window", "800X600" }, o => (o.WindowWidth, o.WindowHeight), (800, 600) },
        { new[] { "--headless" }, o => o.Headless, true },
        { new[] { "--exit-after", "2.5" }, o => o.ExitAfterSeconds, 2.5 },
        { new[] { "--script", "s.txt" }, o => o.ScriptPath, "s.txt" },
        { new[] { "--stats", "f.csv" }, o => o.StatsPath, "f.csv" },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Each_option_sets_its_setting(string[] args, Func<DesktopOptions, object?> read, object? expected)
    {
        Assert.Equal(expected, read(DesktopCommand.Parse(args)));
    }

    [Fact]
    public void Seconds_are_read_the_same_under_a_comma_culture()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German uses the comma for decimals and the dot for grouping, so parsing by the
            // current culture would read "1.5" as 15.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(1.5, DesktopCommand.Parse(new[] { "--exit-after", "1.5" }).ExitAfterSeconds);
        }
        finally
        {
            // The culture belongs to the thread, which later tests may use too, so it is put back
            // even when the assertion fails.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The first string is the name the message must contain, and the rest become the arguments.
    /// The cases cover an unknown option, a missing value, text that does not parse, sizes that are
    /// well formed but still refused, zero seconds, and the same option given twice.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--window", "--window", "200x100")]
    [InlineData("--window", "--window", "wide")]
    [InlineData("--window", "--window")]
    [InlineData("--exit-after", "--exit-after", "0")]
    [InlineData("--exit-after", "--exit-after", "soon")]
    [InlineData("--camera", "--camera")]
    [InlineData("--camera-size", "--camera-size", "1080p")]
    [InlineData("--camera-size", "--camera-size", "100x80")]
    [InlineData("--camera", "--camera", "virtual", "--camera", "webcam:0")]
    public void A_bad_option_is_refused_by_name(string named, params string[] args)
    {
        var ex = Assert.Throws<ArgumentException>(() => DesktopCommand.Parse(args));
        Assert.Contains(named, ex.Message);
    }

    [Fact]
    public void The_program_prints_help_and_exits_2_on_a_bad_option()
    {
        // No display is passed, so printing help must not depend on opening a window.
        var help = DesktopProcess.Run(new[] { "--help" }, null, TimeSpan.FromSeconds(60));
        Assert.Equal(0, help.ExitCode);
        // The placeholder after each name is part of the match, so changing how a value is shown
        // in the help breaks this test too.
        foreach (var option in new[] { "--catalogue-host <ORIGIN>", "--store-url <URL>", "--data-dir <DIR>", "--gallery-dir <DIR>", "--camera <SOURCE>",
                     "--no-embedded-server", "--content-dir <DIR>", "--window <WxH>", "--headless", "--exit-after <SECONDS>", "--script <FILE>", "--stats <FILE>" })
        {
            Assert.Contains(option, help.Output);
        }

        // The misspelt option has to be named in the error output, so that the user sees which
        // word was wrong.
        var bad = DesktopProcess.Run(new[] { "--headless", "--windw", "800x600" }, null, TimeSpan.FromSeconds(60));
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--windw", bad.Error);
        // The word must be missing from both outputs, which shows that the arguments were refused
        // before the program began to start up.
        Assert.DoesNotContain("starting", bad.Error + bad.Output);
    }
}
