using System.Text.RegularExpressions;

namespace Kirnavel.Desktop.Tests;

/// <summary>
/// Two copies of the real program in windows at once, each with the embedded content server: each takes a port
/// of its own and downloads a product from its own server, whichever copy got the usual port.
/// </summary>
public sealed partial class TwoCopiesSessionTests : IClassFixture<TwoCopiesSessionTests.Content>, IClassFixture<WindowedSessionTests.Display>, IDisposable
{
    private readonly Content content;
    private readonly WindowedSessionTests.Display display;
    private readonly string work = Path.Combine(Path.GetTempPath(), "kirnavel-two-" + Guid.NewGuid().ToString("N"));

    public TwoCopiesSessionTests(Content content, WindowedSessionTests.Display display)
    {
        this.content = content;
        this.display = display;
        Directory.CreateDirectory(work);
    }

    public sealed class Content() : BuiltProducts("Alphabet");

    [Fact]
    public async Task Two_copies_started_at_once_each_download_a_product_from_their_own_server()
    {
        var runs = await Task.WhenAll(
            Task.Run(() => RunCopy("first")),
            Task.Run(() => RunCopy("second")));

        var ports = new List<int>();
        foreach (var run in runs)
        {
            Assert.True(run.ExitCode == 0, run.Error + run.Output);
            Assert.Contains("Downloaded Alphabet", run.Output);
            var port = ListeningPort().Match(run.Output);
            Assert.True(port.Success, "the log names no port:\n" + run.Output);
            ports.Add(int.Parse(port.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));

            // Mesa's software rasteriser (Xvfb has no card) gets no multisampling: it would cost milliseconds a frame.
            if (run.Output.Contains("Graphics: llvmpipe", StringComparison.Ordinal))
            {
                Assert.Contains("no multisampling", run.Output);
            }

            // The copy's own server logged the bundle request: the download went to it, not to the other copy.
            Assert.Matches(@"content server: GET /content/Alphabet/assetbundles/en/Alphabet 200", run.Output);
        }

        Assert.NotEqual(ports[0], ports[1]);
    }

    [GeneratedRegex(@"Embedded content server on port (\d+)")]
    private static partial Regex ListeningPort();

    private DesktopProcess.Result RunCopy(string name)
    {
        var script = Path.Combine(work, name + ".txt");
        File.WriteAllLines(script, new[]
        {
            "expect-screen HomeUI 30",
            "press Tile0/DownloadButton",
            "expect-fill Tile0/PlayButton 1 1 40",
            "quit",
        });
        return DesktopProcess.Run(new[]
        {
            "--data-dir", Path.Combine(work, name), "--content-dir", Path.Combine(content.Dir, "products"),
            "--window", "960x540", "--script", script, "--exit-after", "100",
        }, display.X.Display, TimeSpan.FromSeconds(150));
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
