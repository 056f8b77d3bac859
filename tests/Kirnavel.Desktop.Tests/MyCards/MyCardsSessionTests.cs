using System.Text.RegularExpressions;

namespace Kirnavel.Desktop.Tests.MyCards;

/// <summary>
/// The family's own cards in the real window: two drawings and two photographs put in a fresh my-cards folder are
/// built in the background with progress on the My cards tile, served by the embedded server, downloaded and played;
/// two of the cards are found on the virtual desk, a tap makes one walk, and a photo goes to the gallery. The
/// screenshots and the photo land beside the others for a person to look at.
/// </summary>
[Collection(MyCardsCollection.NAME)]
public sealed partial class MyCardsSessionTests : IClassFixture<WindowedSessionTests.Display>, IDisposable
{
    /// <summary>The tile after the twelve sample products of the built-in catalogue.</summary>
    private const int TILE = 12;

    private readonly WindowedSessionTests.Display display;
    private readonly TempFolder work = new();

    public MyCardsSessionTests(WindowedSessionTests.Display display) => this.display = display;

    private static string Shot(string name) => Path.Combine(WindowedSessionTests.Screenshots, name + ".png");

    [Fact]
    public void Four_pictures_in_the_folder_become_cards_that_are_found_on_the_desk_walk_to_a_tap_and_are_photographed()
    {
        Directory.CreateDirectory(WindowedSessionTests.Screenshots);
        string data = work.Combine("data");
        string folder = Path.Combine(data, "my-cards");
        MyCardsPictures.WriteFour(folder);
        var lines = new List<string> { "expect-screen HomeUI 20" };
        for (int i = 0; i < TILE; i++)
        {
            lines.AddRange(new[] { "press RightButton", "wait 0.3" });
        }

        lines.AddRange(new[]
        {
            $"expect-page Carousel {TILE}", $"screenshot {Shot("my-cards-building")}",
            "expect-my-cards ready 120", "wait 0.5", $"screenshot {Shot("my-cards-ready")}",
            $"press Tile{TILE}/DownloadButton", $"expect-downloaded Tile{TILE} 30", "wait 0.5",
            $"press Tile{TILE}/PlayButton", "expect-screen CameraUI 10",
            // Chelsea, first in the set, starts where the fish goes; she moves aside.
            "desk-card mychelsea -40 40 0", "desk-card myfish 0 0 0", "desk-card mycoffee 13 0 0", "desk-camera 6.5 -17 25 36 0",
            "expect-found myfish 8", "expect-found mycoffee 8", "wait 1.5", $"screenshot {Shot("my-cards-found")}",
            "tap 4 -4", "expect-walking myfish 1", "expect-walking mycoffee 1", "wait 1", $"screenshot {Shot("my-cards-walking")}",
            "press PhotoButton", "expect-file gallery/KIRNAVEL/MY_KIRNAVEL_IMG_*.png 10",
            "press BackButton", "expect-screen HomeUI 5", "quit",
        });
        Directory.CreateDirectory(work.Combine("no-samples"));
        string script = work.File("script.txt");
        File.WriteAllLines(script, lines);
        var before = Directory.EnumerateFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

        var result = DesktopProcess.Run(new[]
        {
            "--data-dir", data, "--gallery-dir", work.Combine("gallery"), "--content-dir", work.Combine("no-samples"),
            "--window", "1280x720", "--script", script, "--exit-after", "240",
        }, display.X.Display, TimeSpan.FromSeconds(270));

        Assert.True(result.ExitCode == 0, result.Error + result.Output);
        Assert.Contains("Downloaded MyCards", result.Output);
        // Every sound and asset the view looks for is in the bundle (a card's name among them); nothing failed.
        var logLines = (result.Output + result.Error).Split('\n');
        Assert.DoesNotContain(logLines, l => l.Contains("missing", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(logLines, l => l.Contains("[error]", StringComparison.Ordinal));
        var built = BuildLine().Match(result.Output);
        Assert.True(built.Success, result.Output);
        File.AppendAllText(Path.Combine(WindowedSessionTests.Screenshots, "my-cards-build-time.txt"), built.Value + Environment.NewLine);
        string photo = Directory.EnumerateFiles(work.Combine("gallery", "KIRNAVEL"), "MY_KIRNAVEL_IMG_*.png").Single();
        File.Copy(photo, Shot("my-cards-photo"), overwrite: true);
        // The folder is the family's: nothing in it is changed, added or removed.
        Assert.Equal(before.Keys.Order(), Directory.EnumerateFiles(folder).Select(f => Path.GetFileName(f)).Order());
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(Path.Combine(folder, f.Key))));
    }

    [GeneratedRegex(@"My cards: built 4 cards \(0 pictures left out\) in [0-9.]+ s")]
    private static partial Regex BuildLine();

    public void Dispose() => work.Dispose();
}
