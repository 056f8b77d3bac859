/*
 * Starts two headless copies of the program on one data folder and checks the log and the user
 * data they leave. The first copy runs in a background task, and the second starts once the log
 * shows the first at home, which settles who holds the folder. Each copy is driven by its own
 * script file, and the results are read only after both have ended.
 */
using System.Text.RegularExpressions;

namespace Kirnavel.Desktop.Tests;

/// <summary>Two copies of the real program on one data folder, at the same time.</summary>
public sealed class SharedDataFolderSessionTests : IDisposable
{
    private const string SECOND_COPY = "Kirnavel is already open with the same data. Changes made in this window are not saved.";

    private readonly string work = Directory.CreateTempSubdirectory("kirnavel-shared-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public async Task The_second_copy_says_so_saves_nothing_and_both_keep_every_log_line_whole()
    {
        using var server = new CatalogueServer();
        var data = Path.Combine(work, "data");
        // The 300 numbered lines per batch give the two copies plenty of chances to write to the
        // log at the same moment.
        var logs = Enumerable.Range(0, 300).Select(i => $"log line {i} of this copy").ToList();
        string Script(string name, IEnumerable<string> steps)
        {
            var path = Path.Combine(work, name);
            File.WriteAllLines(path, steps);
            return path;
        }

        // The first copy holds the folder while the second starts, writes its lines and changes the volume.
        var first = Script("first.txt", new[] { "expect-screen HomeUI 30", "log first copy at home" }
            .Concat(logs.Select(l => "log first " + l)).Concat(new[] { "wait 6" }).Concat(logs.Select(l => "log first again " + l)).Append("quit"));
        var second = Script("second.txt", new[] { "expect-screen HomeUI 30", "wait 0.3", $"expect-text Toast/Text {SECOND_COPY}" }
            .Concat(logs.Select(l => "log second " + l))
            .Concat(new[] { "press SettingsButton", "press VolumeDownButton", "press ApplyButton", "expect-screen HomeUI", "quit" }));
        string[] Args(string script) => new[]
        {
            "--headless", "--data-dir", data, "--catalogue-host", server.Origin, "--no-embedded-server", "--script", script, "--exit-after", "60",
        };
        // The language is fixed because the toast is compared with the English text.
        var env = new Dictionary<string, string> { ["LANG"] = "en_GB.UTF-8" };

        var one = Task.Run(() => DesktopProcess.Run(Args(first), null, TimeSpan.FromSeconds(90), env));
        var log = Path.Combine(data, "kirnavel.log");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Polls until the first copy's line appears. After 60 seconds the test goes on regardless,
        // and the checks below report what went wrong.
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("first copy at home", StringComparison.Ordinal)) && DateTime.UtcNow < deadline)
        {
            await Task.Delay(50);
        }

        var two = DesktopProcess.Run(Args(second), null, TimeSpan.FromSeconds(90), env);
        var oneResult = await one;

        Assert.True(two.ExitCode == 0, $"second: exit {two.ExitCode}\n{two.Error}");
        Assert.True(oneResult.ExitCode == 0, $"first: exit {oneResult.ExitCode}\n{oneResult.Error}");
        var lines = File.ReadAllLines(log);
        // A line must open with a whole time and level, such as "12:34:56.789 [info] ". Two writes
        // that ran into each other would leave a line that does not.
        Assert.All(lines, l => Assert.Matches(new Regex(@"^\d\d:\d\d:\d\d\.\d{3} \[(info|warn|error)\] "), l));
        foreach (var who in new[] { "first ", "second ", "first again " })
        {
            // Searching for the name together with "log line" keeps the batches apart: "first log
            // line" matches neither "first again log line" nor "first copy at home".
            Assert.Equal(logs.Count, lines.Count(l => l.Contains("[info] script: " + who + "log line", StringComparison.Ordinal)));
        }

        Assert.Contains(lines, l => l.Contains("Another copy of Kirnavel is using the data folder", StringComparison.Ordinal));
        // The second copy turned the volume down and applied it, so a stored value still at 1
        // shows that it saved nothing.
        Assert.Contains("\"Volume\": 1", File.ReadAllText(Path.Combine(data, "userData.gd")), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }
}
