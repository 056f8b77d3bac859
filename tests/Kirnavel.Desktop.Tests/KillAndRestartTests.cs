/*
 * Starts the program as a child process, waits for a line in its log, kills it after a random
 * delay and checks the files it left. The saves test keeps one data folder through all its runs,
 * so each start meets what the last kill left behind. The downloads test takes a new folder per
 * run and lets a second start finish the job through DesktopProcess.Run. What a killed program had
 * been doing is learnt from kirnavel.log, which LogLines reads and Saves turns into a list of
 * states.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Kirnavel.App.Content;
using Kirnavel.App.Core;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Web;
using Xunit.Abstractions;

namespace Kirnavel.Desktop.Tests;

/// <summary>
/// The real program killed with SIGKILL at random moments while it saves and while it downloads, then started
/// again on the same data folder: the record is always whole, the last saved or the one before, and nothing
/// half-written stays behind.
/// </summary>
public sealed partial class KillAndRestartTests : IDisposable
{
    private const int RUNS = 20;

    // The runs need no recognition: a camera that does not exist keeps the tracker out, and the app says so.
    private static readonly string[] NoCamera = { "No camera:" };
    private readonly string work = Directory.CreateTempSubdirectory("kirnavel-kill-").FullName;
    private readonly ITestOutputHelper output;

    public KillAndRestartTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Killed_during_saves_the_record_is_the_last_saved_or_the_one_before_and_no_temporary_file_outlives_a_restart()
    {
        using var server = new CatalogueServer();
        var data = Path.Combine(work, "saves");
        // Every Apply saves a new language and volume, a few times a second; now and then the carousel settles too.
        var script = Script("saves.txt", new[] { "expect-screen HomeUI 20" }.Concat(Enumerable.Range(0, 200).SelectMany(i => new[]
        {
            "press SettingsButton", "press LangRightButton", i % 20 < 10 ? "press VolumeDownButton" : "press VolumeUpButton", "press ApplyButton",
            "expect-screen HomeUI 2", i % 5 == 0 ? "press RightButton" : "wait 0.05",
        })));
        // A fixed seed repeats the same delays, though the point the program has reached by then
        // still varies.
        var random = new Random(20261224);
        // The state found on disk after the previous kill, which a run killed before its first
        // save has to leave as it was.
        var last = (State?)null;
        bool tmpLeft = false;
        for (int run = 0; run < RUNS; run++)
        {
            // The log carries on from run to run, so the lines already there are counted before
            // the start and skipped afterwards.
            int from = LogLines(data).Length;
            using var app = Start(data, server.Origin, script);
            // The random delay starts once the home screen is logged; counted from the process
            // start, much of it would go on loading the runtime.
            WaitForLog(data, from, "SelectHome", app);
            Thread.Sleep(random.Next(0, 1500));
            // On Unix this is SIGKILL, which the program cannot catch, so none of its own clean-up
            // runs. The wait makes sure it is gone before its files are read.
            app.Kill();
            app.WaitForExit();

            var lines = LogLines(data)[from..];
            // Still the finding of the run before: a temporary file left by that kill must have
            // been removed, and logged, by this start.
            if (tmpLeft)
            {
                Assert.Contains(lines, l => l.Contains("Removed the leftover", StringComparison.Ordinal) && l.Contains("userData.gd.", StringComparison.Ordinal) && l.EndsWith(".tmp", StringComparison.Ordinal));
            }

            Assert.DoesNotContain(lines, l => l.Contains("unreadable", StringComparison.Ordinal));
            var saves = Saves(lines);
            var onDisk = State.Of(UserDataFile.Load(Path.Combine(data, "userData.gd")));
            // The last save begun may or may not have reached the disk. If A was logged as saved
            // and B only as begun, either A or B is right; with no save in this run, both
            // candidates fall back to the previous state.
            State? begun = saves.Count > 0 ? saves[^1].State : last;
            // The cast to a nullable makes LastOrDefault give null when no save was completed; a
            // plain State would give an empty value and the fallback would never be used.
            var completed = saves.Where(s => s.Completed).Select(s => (State?)s.State).LastOrDefault() ?? last;
            Assert.True(onDisk == begun || onDisk == completed, $"run {run}: on disk {onDisk}, last begun {begun}, last completed {completed}");
            last = onDisk;
            tmpLeft = Directory.GetFiles(data, "userData.gd.*.tmp").Length > 0;
            output.WriteLine($"run {run}: {saves.Count} saves, on disk {onDisk}{(tmpLeft ? ", temporary file left" : "")}");
        }

        // One last run that ends by itself, so the clean-up after the final kill is checked too.
        var final = DesktopProcess.Run(Arguments(data, server.Origin, Script("quit.txt", new[] { "expect-screen HomeUI 20", "quit" })), null, TimeSpan.FromSeconds(60), expectedErrors: NoCamera);
        Assert.True(final.ExitCode == 0, final.Error);
        // The whole listing is compared, so any extra file fails the test, whatever its name.
        Assert.Equal(new[] { "kirnavel.lock", "kirnavel.log", "userData.gd" }, Directory.GetFiles(data).Select(Path.GetFileName).Order());
        Assert.Equal(last!.Value, State.Of(UserDataFile.Load(Path.Combine(data, "userData.gd"))));
    }

    [Fact]
    public void Killed_during_downloads_the_next_run_resumes_and_leaves_the_bundle_whole_with_no_part_file()
    {
        var content = Path.Combine(work, "content");
        var (bundlePath, bundle) = MakeFirstProduct(content);
        // At 32 KiB every 10 ms the 2,000,000-byte bundle takes 62 chunks, about 0.6 s, so a kill
        // within 0.9 s of the first download line can fall inside it.
        using var server = new PacedContentServer(content, bytesPerChunk: 32 * 1024, msPerChunk: 10);
        var download = Script("download.txt", "expect-screen HomeUI 20", "press Tile0/DownloadButton", "expect-downloaded Tile0 60", "quit");
        var random = new Random(1224);
        int killedInBundle = 0;
        for (int run = 0; run < RUNS; run++)
        {
            // A new folder per run, so nothing fetched in an earlier run shortens this one.
            var data = Path.Combine(work, $"download-{run}");
            using (var app = Start(data, server.Origin, download))
            {
                WaitForLog(data, 0, "Downloading ", app);
                Thread.Sleep(random.Next(0, 900));
                app.Kill();
                app.WaitForExit();
            }

            var killed = UserDataFile.Load(Path.Combine(data, "userData.gd")).Products[0];
            // After a kill the record either has no size for the bundle or its full size; a
            // partial size would pass off a broken bundle as downloaded.
            Assert.True(!killed.ProductBundleSizes.TryGetValue("en", out var size) || size == bundle.Length, $"run {run}: a size of {size} was recorded");
            // Any part file the kill left must be one that the next start can carry on from.
            Assert.All(Directory.GetFiles(data, "*" + WebRequest.PART_SUFFIX, SearchOption.AllDirectories), part => Assert.True(WebRequest.CanResume(part), part));
            // Only reported, not asserted, since the random delay decides which of the three files
            // a kill falls in.
            killedInBundle += File.Exists(bundlePath(data) + WebRequest.PART_SUFFIX) ? 1 : 0;

            // The same script on the same folder, this time to its end; an error in the log other
            // than the missing camera fails the run.
            var again = DesktopProcess.Run(Arguments(data, server.Origin, download), null, TimeSpan.FromSeconds(90), expectedErrors: NoCamera);
            Assert.True(again.ExitCode == 0, $"run {run}: {again.Error}");
            var record = UserDataFile.Load(Path.Combine(data, "userData.gd")).Products[0];
            Assert.Equal(bundle.Length, record.ProductBundleSizes["en"]);
            // Compared byte by byte, because a download resumed at the wrong offset could still
            // end with the right length.
            Assert.Equal(bundle, File.ReadAllBytes(bundlePath(data)));
            Assert.Empty(Directory.GetFiles(data, "*.part*", SearchOption.AllDirectories));
            Assert.Empty(Directory.GetFiles(data, "*.tmp", SearchOption.AllDirectories));
            output.WriteLine($"run {run}: restarted with {(killedInBundle > 0 ? "a" : "no")} bundle part so far; {server.RangeRequests} resumed requests");
        }

        // Without one resumed request, the runs would have proved only that a download can start
        // over.
        Assert.True(server.RangeRequests > 0, "no killed download was resumed");
        output.WriteLine($"{killedInBundle} of {RUNS} kills fell in the bundle step; {server.RangeRequests} requests resumed a part file");
    }

    public void Dispose() => Directory.Delete(work, recursive: true);

    /// <summary>Files for the first product of the built-in catalogue (tile 0) at the addresses the catalogue gives.</summary>
    private static (Func<string, string> BundleIn, byte[] Bundle) MakeFirstProduct(string content)
    {
        // Read from the app's own embedded catalogue, so the files lie where the program will ask
        // for them.
        var catalogue = JsonNode.Parse(BuiltInResources.LoadText(typeof(MainScene).Assembly, "catalogue.json"))!;
        var product = catalogue["products"]![0]!;
        var urls = new[]
        {
            (string)product["datasets"]!["en"]!["dataset_xml_url"]!, (string)product["datasets"]!["en"]!["dataset_dat_url"]!,
            (string)product["assetbundles"]!["en"]!["assetbundle_android_url"]!,
        };
        var random = new Random(3);
        byte[] bundle = Array.Empty<byte>();
        // The bundle comes last in both lists, so the variable is left holding its bytes when the
        // loop ends.
        foreach (var (url, length) in urls.Zip(new[] { 2_000, 300_000, 2_000_000 }))
        {
            // Drops the host and the leading "/content/": a path of /content/a/b.dat becomes
            // a/b.dat under the served folder.
            var path = Path.Combine(content, new Uri(url).AbsolutePath["/content/".Length..]);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var bytes = new byte[length];
            random.NextBytes(bytes);
            File.WriteAllBytes(path, bytes);
            bundle = bytes;
        }

        string name = (string)product["product_name"]!;
        return (data => Path.Combine(data, name, "assetbundles", "en", name), bundle);
    }

    private string Script(string name, params string[] steps) => Script(name, (IEnumerable<string>)steps);

    private string Script(string name, IEnumerable<string> steps)
    {
        var path = Path.Combine(work, name);
        File.WriteAllLines(path, steps);
        return path;
    }

    private static string[] Arguments(string data, string origin, string script) => new[]
    {
        "--headless", "--data-dir", data, "--catalogue-host", origin, "--no-embedded-server", "--camera", "file:/nonexistent",
        "--script", script, "--exit-after", "120",
    };

    /// <summary>
    /// Returns while the program is still running, unlike DesktopProcess.Run; the caller kills and
    /// disposes it.
    /// </summary>
    private static Process Start(string data, string origin, string script)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kirnavel.Desktop.dll"));
        foreach (var arg in Arguments(data, origin, script))
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["LANG"] = "en_GB.UTF-8";
        var process = Process.Start(start)!;
        // The output is not needed but has to be drained, or the program would block once a pipe
        // is full.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static string[] LogLines(string data)
    {
        var path = Path.Combine(data, "kirnavel.log");
        if (!File.Exists(path))
        {
            return Array.Empty<string>();
        }

        // The program may hold the log open for writing, so the sharing has to allow that as well
        // as deletion.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// Polls every 10 ms, and gives up as soon as the program has exited or after 60 s, with the
    /// lines seen so far in the message.
    /// </summary>
    private static void WaitForLog(string data, int from, string text, Process app)
    {
        var clock = Stopwatch.StartNew();
        while (!LogLines(data).Skip(from).Any(l => l.Contains(text, StringComparison.Ordinal)))
        {
            if (app.HasExited || clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new TimeoutException($"'{text}' never came in the log:\n{string.Join("\n", LogLines(data).Skip(from))}");
            }

            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// Pairs each "Saving" line with the "User data saved." line after it. A save cut off by the
    /// kill has no second line and keeps Completed false.
    /// </summary>
    private static List<(State State, bool Completed)> Saves(string[] lines)
    {
        var saves = new List<(State, bool)>();
        foreach (var line in lines)
        {
            var m = SavingLine().Match(line);
            if (m.Success)
            {
                saves.Add((new State(m.Groups[1].Value, m.Groups[2].Value, int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)), false));
            }
            else if (line.Contains("User data saved.", StringComparison.Ordinal) && saves.Count > 0)
            {
                saves[^1] = (saves[^1].Item1, true);
            }
        }

        return saves;
    }

    /// <summary>
    /// Captures language, volume and page, and passes over the cards. The closing full stop is
    /// required, so a line cut off within the page number does not match as a smaller page.
    /// </summary>
    [GeneratedRegex(@"Saving the user data: language (\S+), cards \S+, volume (\S+), page (\d+)\.")]
    private static partial Regex SavingLine();

    /// <summary>
    /// Compared by value. The volume is kept as text in the invariant culture, so the figure read
    /// from the log and the one loaded from disk can be matched without rounding.
    /// </summary>
    private readonly record struct State(string Lang, string Volume, int Page)
    {
        public static State Of(UserData data) => new(data.Lang, data.Volume.ToString(CultureInfo.InvariantCulture), data.ProductScrollPosition);
    }
}
