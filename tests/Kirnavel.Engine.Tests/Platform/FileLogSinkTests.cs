/*
 * Checks the log file sink against real files: turning over at a size cap, two sinks sharing one
 * path, a path that cannot be opened and a disk that refuses writes. Each test works in its own
 * temporary folder, deleted afterwards. Two of them also change process-wide state, the console
 * error writer and the Log sink list, and must put it back.
 */
using Kirnavel.Engine.Platform;

namespace Kirnavel.Engine.Tests.Platform;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kv-log-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_log_past_its_cap_keeps_one_older_file_and_the_newest_lines()
    {
        var path = Path.Combine(dir, "kirnavel.log");
        using (var sink = new FileLogSink(path, maxBytes: 10_000))
        {
            for (int i = 0; i < 2000; i++)
            {
                sink.Write(LogLevel.Info, $"line {i} " + new string('x', 40));
            }
        }

        Assert.Equal(new[] { "kirnavel.log", "kirnavel.log.1" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        // A line here takes about 70 bytes, so 2000 of them pass the cap many times over; the
        // extra 200 bytes leave room for a file to end slightly above it.
        Assert.All(Directory.GetFiles(dir), f => Assert.InRange(new FileInfo(f).Length, 1, 10_200));
        Assert.EndsWith("line 1999 " + new string('x', 40), File.ReadAllLines(path).Last());
        var older = File.ReadAllLines(path + ".1");
        var newer = File.ReadAllLines(path);
        Assert.Equal(ParseNumber(older.Last()) + 1, ParseNumber(newer.First())); // nothing lost at the turn
    }

    [Fact]
    public void Two_writers_of_one_log_keep_every_line_of_both_whole()
    {
        // Two copies of the app on one data folder: each opened the log before the other wrote to it.
        var path = Path.Combine(dir, "kirnavel.log");
        using (var first = new FileLogSink(path))
        using (var second = new FileLogSink(path))
        {
            Parallel.For(0, 2, w =>
            {
                var sink = w == 0 ? first : second;
                for (int i = 0; i < 1000; i++)
                {
                    sink.Write(LogLevel.Info, $"writer {w} line {i} " + new string('x', 60));
                }
            });
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(2000, lines.Length);
        // The pattern is anchored at both ends, so a line cut short or mixed with the other
        // writer's text fails.
        Assert.All(lines, l => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[info\] writer [01] line \d+ x{60}$", l));
        Assert.Equal(1000, lines.Count(l => l.Contains("writer 1 line", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_on_standard_error()
    {
        // A plain file stands where a folder is needed, so opening fails whatever the user's
        // permissions.
        var notAFolder = Path.Combine(dir, "file");
        File.WriteAllText(notAFolder, "");
        var error = new StringWriter();
        var original = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Null(FileLogSink.TryOpen(Path.Combine(notAFolder, "kirnavel.log")));
        }
        finally
        {
            // Both settings are static and would carry over into other tests, so they are reset
            // even when the assertion fails.
            Console.SetError(original);
            ConsoleLogSink.InfoToStandardError = false;
        }

        Assert.Contains("cannot be opened", error.ToString());
        Assert.Contains("logging to standard error only", error.ToString());
    }

    [Fact]
    public void Writes_to_a_full_disk_neither_throw_nor_fail_at_disposal()
    {
        var path = Path.Combine(dir, "kirnavel.log");
        // On Linux this device opens normally but answers writes with a disk-full error, so the
        // failure comes at writing or flushing, not at opening.
        File.CreateSymbolicLink(path, "/dev/full");
        var sink = new FileLogSink(path);
        Log.AddSink(sink);
        try
        {
            Log.Info("a line the disk refuses");
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        sink.Dispose();
    }

    private static int ParseNumber(string line)
    {
        int at = line.IndexOf("line ", StringComparison.Ordinal) + 5;
        return int.Parse(line[at..line.IndexOf(' ', at)], System.Globalization.CultureInfo.InvariantCulture);
    }
}
