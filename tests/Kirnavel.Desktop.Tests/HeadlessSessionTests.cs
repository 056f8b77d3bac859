/*
 * Runs scripts against the program with --headless and checks its exit code and messages. Each
 * test starts its own CatalogueServer and passes it to Run, which writes the steps to a file and
 * hands over to DesktopProcess.Run. xunit creates an instance per test case, so each has its own
 * work folder, deleted in Dispose.
 */
namespace Kirnavel.Desktop.Tests;

/// <summary>The program without a window: scripts run against it the same way, and bad scripts fail loudly.</summary>
public sealed class HeadlessSessionTests : IDisposable
{
    private readonly string work = Path.Combine(Path.GetTempPath(), "kirnavel-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessSessionTests() => Directory.CreateDirectory(work);

    [Fact]
    public void A_script_drives_the_headless_app()
    {
        using var server = new CatalogueServer();
        var result = Run(server, new[]
        {
            "expect-screen HomeUI 20", "press Tile0/DownloadButton", "press SettingsButton",
            "expect-screen SettingsUI", "screenshot shot.png", "press ApplyButton", "expect-screen HomeUI", "quit",
        });
        Assert.True(result.ExitCode == 0, result.Error + result.Output);
        Assert.Contains("screenshot", result.Output);
        Assert.False(File.Exists(Path.Combine(work, "shot.png")));
    }

    [Theory]
    [InlineData(2, "line 3: unknown step 'jump'", "wait 1", "", "jump 3")]
    [InlineData(2, "line 1: unknown screen 'Lobby'", "expect-screen Lobby")]
    [InlineData(1, "line 2: expected the SettingsUI screen, but HomeUI is shown", "expect-screen HomeUI 20", "expect-screen SettingsUI")]
    public void A_bad_line_stops_the_run_with_its_line_number(int exitCode, string message, params string[] steps)
    {
        using var server = new CatalogueServer();
        // The stop is logged as an error, so it has to be named here or DesktopProcess.Run would
        // throw before the exit code is checked.
        var result = Run(server, steps, "Script stopped:");
        Assert.Equal(exitCode, result.ExitCode);
        Assert.Contains(message, result.Error);
    }

    /// <summary>
    /// The program's own limit of 60 s comes before the 90 s after which DesktopProcess kills it.
    /// </summary>
    private DesktopProcess.Result Run(CatalogueServer server, string[] steps, params string[] expectedErrors)
    {
        var script = Path.Combine(work, "script.txt");
        File.WriteAllLines(script, steps);
        return DesktopProcess.Run(new[]
        {
            "--headless", "--data-dir", Path.Combine(work, "data"), "--catalogue-host", server.Origin,
            "--no-embedded-server", "--script", script, "--exit-after", "60",
        }, null, TimeSpan.FromSeconds(90), expectedErrors: expectedErrors);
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
