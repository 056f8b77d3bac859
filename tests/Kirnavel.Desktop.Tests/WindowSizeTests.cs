using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentBuilder.Products;
using Kirnavel.Engine.Graphics;

namespace Kirnavel.Desktop.Tests;

/// <summary>
/// The screens and play of every set in windows of three shapes, one of them portrait, from the real program
/// under Xvfb: one scripted session per window walks home, settings and each set's camera screen with one card
/// found. The screenshots ("size-WxH-*.png") are for a person to look at; the README shows them.
/// </summary>
public sealed class WindowSizeTests : IClassFixture<WindowSizeTests.PlayableContent>, IClassFixture<WindowedSessionTests.Display>, IDisposable
{
    /// <summary>
    /// Where the screenshot camera stands: in front of the card and 14.5 cm up, pitched 50° from straight down, so
    /// the card sits in the middle of the picture and the models are seen from the front, as a child looks.
    /// </summary>
    private const string CAMERA = "desk-camera 0 -17.3 14.5 50 0";

    private readonly PlayableContent content;
    private readonly WindowedSessionTests.Display display;
    private readonly string work = Path.Combine(Path.GetTempPath(), "kirnavel-sizes-" + Guid.NewGuid().ToString("N"));

    public WindowSizeTests(PlayableContent content, WindowedSessionTests.Display display)
    {
        this.content = content;
        this.display = display;
        Directory.CreateDirectory(work);
    }

    /// <summary>
    /// Every set, built into the program's own content folder so the home tiles show their first cards; removed
    /// again afterwards.
    /// </summary>
    public sealed class PlayableContent : IDisposable
    {
        public PlayableContent()
        {
            ContentBuildRunner.Run(new BuildOptions { OutDir = Dir, Products = Sets.Select(s => s.Product).ToArray(), Langs = new[] { "en" }, CardsLangs = new[] { "en" } });
        }

        public string Dir { get; } = Path.Combine(AppContext.BaseDirectory, "content", "build");

        public void Dispose() => Directory.Delete(Path.Combine(AppContext.BaseDirectory, "content"), recursive: true);
    }

    /// <summary>Each set in the carousel's order (tile i shows set i): the card played, and paint for colouring pages (u, v, radius, colour).</summary>
    public static readonly (string Product, string Card, string[] Paint)[] Sets =
    {
        ("Alphabet", "apple", Array.Empty<string>()),
        ("Animals", "lion", Array.Empty<string>()),
        ("ButterflyColoring", "butterfly", new[] { "0.25 0.28 0.14 orange", "0.72 0.28 0.14 orange", "0.33 0.62 0.1 purple", "0.62 0.62 0.1 purple", "0.5 0.45 0.04 yellow" }),
        ("MachinesSpaceDinos", "robot", Array.Empty<string>()),
        ("DinoColoring", "tyrannosaurus", new[] { "0.35 0.27 0.13 green", "0.5 0.56 0.14 green", "0.7 0.64 0.09 green", "0.47 0.74 0.07 green", "0.47 0.55 0.06 yellow" }),
        ("FavoriteColoring", "house", new[] { "0.4 0.55 0.08 yellow", "0.62 0.55 0.08 yellow", "0.45 0.3 0.1 red", "0.53 0.7 0.05 brown" }),
        ("Myths", "dragon", Array.Empty<string>()),
        ("NewYear", "snowman", Array.Empty<string>()),
        ("TinyButterflyColoring", "butterfly", new[] { "0.3 0.38 0.13 pink", "0.64 0.38 0.13 pink", "0.32 0.62 0.09 #40a0e0", "0.6 0.62 0.09 #40a0e0", "0.5 0.5 0.03 yellow" }),
        ("TinyColoring", "kitten", new[] { "0.5 0.42 0.11 orange", "0.5 0.64 0.11 orange", "0.68 0.5 0.05 orange" }),
        ("Kindergarten", "cube", Array.Empty<string>()),
        ("Transport", "car", Array.Empty<string>()),
    };

    [Fact]
    public void The_sets_are_listed_in_the_carousel_s_order() =>
        Assert.Equal(SampleProducts.All.Select(p => p.ProductName), Sets.Select(s => s.Product));

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(600, 800)]
    [InlineData(1920, 1080)]
    public void Every_screen_and_every_set_fits_the_window(int width, int height)
    {
        using var server = new PacedContentServer(Path.Combine(content.Dir, "products"), msPerChunk: 0);
        string size = $"{width}x{height}";
        Directory.CreateDirectory(WindowedSessionTests.Screenshots);
        var script = Path.Combine(work, "sizes.txt");
        File.WriteAllLines(script, Session(name => Shot(size, name)));
        var result = DesktopProcess.Run(new[]
        {
            "--data-dir", Path.Combine(work, "data"), "--catalogue-host", server.Origin, "--no-embedded-server",
            "--window", size, "--script", script, "--exit-after", "600",
        }, display.X.Display, TimeSpan.FromSeconds(660));

        Assert.True(result.ExitCode == 0, result.Error + result.Output);
        // The time limit also ends a run with 0: only the last step's line says the script got through.
        Assert.Contains("script: every set played", result.Output);
        Assert.DoesNotContain("ALSA lib", result.Error);
        // Mesa's software GL compiles anisotropic samplers for seconds at a time: the window froze whenever a model first showed.
        if (result.Output.Contains("llvmpipe", StringComparison.Ordinal))
        {
            Assert.Contains("no anisotropic filtering (software GL)", result.Output);
        }
        foreach (var name in new[] { "home", "settings" }.Concat(Sets.Select(s => s.Product)))
        {
            var shot = Texture2D.FromPng(name, File.ReadAllBytes(Shot(size, name)));
            Assert.Equal((width, height), (shot.Width, shot.Height));
        }
    }

    private static string Shot(string size, string name) => Path.Combine(WindowedSessionTests.Screenshots, $"size-{size}-{name}.png");

    /// <summary>
    /// Home and settings (every button pressed must be whole and uncovered, or the step fails), then each set from
    /// its tile: downloaded, played, its card found and photographed, and back home onto the same page.
    /// </summary>
    private static IEnumerable<string> Session(Func<string, string> shot)
    {
        yield return "expect-screen HomeUI 20";
        yield return "wait 0.5";
        yield return $"screenshot {shot("home")}";
        yield return "press SettingsButton";
        yield return "expect-screen SettingsUI";
        yield return "press LangRightButton";
        yield return "press LangLeftButton";
        yield return "press CardsLangRightButton";
        yield return "press CardsLangLeftButton";
        yield return "press VolumeDownButton";
        yield return "press VolumeUpButton";
        yield return "wait 0.3";
        yield return $"screenshot {shot("settings")}";
        yield return "press CancelButton";
        yield return "expect-screen HomeUI";
        for (int tile = 0; tile < Sets.Length; tile++)
        {
            var (product, card, paint) = Sets[tile];
            if (tile > 0)
            {
                yield return "press RightButton";
                yield return "wait 0.6";
            }

            yield return $"expect-page Carousel {tile}";
            yield return $"press Tile{tile}/DownloadButton";
            yield return $"expect-downloaded Tile{tile} 30";
            yield return $"press Tile{tile}/PlayButton";
            yield return "expect-screen CameraUI 10";
            // The set's other cards go out of view: the desk lays every card out in a grid, and one of them lies
            // where this card is put.
            var others = SampleProducts.Find(product)!.Cards.Select(c => c.TargetName).Where(name => name != card).ToList();
            for (int i = 0; i < others.Count; i++)
            {
                yield return $"desk-card {others[i]} {200 + 20 * i} 200 0";
            }

            yield return $"desk-card {card} 0 0 0";
            yield return CAMERA;
            foreach (var p in paint)
            {
                yield return $"desk-paint {card} {p}";
            }

            yield return $"expect-found {card} 10";
            yield return "wait 1.5";
            yield return $"screenshot {shot(product)}";
            yield return "key Escape";
            yield return "expect-screen HomeUI 5";
            yield return $"expect-page Carousel {tile}";
        }

        yield return "log every set played";
        yield return "quit";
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
