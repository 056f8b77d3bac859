/*
 * Checks the expect-file script step without opening a window: malformed lines must fail while
 * parsing, and a valid line must pass or time out according to the files that appear. The second
 * test runs a ScriptRunner over a World frame by frame and can create a file part-way. Everything
 * is written under one temporary folder per test case, which Dispose removes.
 */
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI.Scripting;

namespace Kirnavel.Desktop.Tests;

/// <summary>The expect-file step, headless: a matching file passes (also one that appears while waiting), hidden half-written files do not.</summary>
public sealed class CaptureScriptStepsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kv-expect-file-").FullName;

    [Theory]
    [InlineData("expect-file", "takes a file pattern")]
    [InlineData("expect-file a*/b.png", "wildcards * and ? in the name only")]
    [InlineData("expect-file shots/ 2", "needs a file-name pattern")]
    [InlineData("expect-file x.png soon", "'soon' is not a number")]
    public void A_bad_line_is_refused_before_anything_runs(string line, string message)
    {
        var ex = Assert.Throws<ScriptException>(() => ScriptRunner.Parse(new[] { line }, DesktopSession.CreateSteps(() => null)));
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// The number is the step's time limit; with 0, a file that is already there still passes. A
    /// "later:" prefix marks a file that is created only at frame 20, with the prefix cut off.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 0.3, false)]
    [InlineData(new[] { "album/.MY_IMG_1.png.tmp" }, 0.3, false)]
    [InlineData(new[] { "album/MY_IMG_1.jpg" }, 0.3, false)]
    [InlineData(new[] { "album/MY_IMG_1.png" }, 0, true)]
    [InlineData(new[] { "later:album/MY_IMG_2.png" }, 1, true)]
    public void Expect_file_passes_when_a_matching_file_is_there_in_time(string[] files, double seconds, bool passes)
    {
        var world = new World(new SystemPlatform(Path.Combine(dir, "data")));
        var script = Path.Combine(dir, "script.txt");
        var runner = new ScriptRunner(world, script,
            ScriptRunner.Parse(new[] { $"expect-file album/MY_IMG_*.png {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}" },
                DesktopSession.CreateSteps(() => null)));
        Directory.CreateDirectory(Path.Combine(dir, "album"));
        foreach (var f in files.Where(f => !f.StartsWith("later:", StringComparison.Ordinal)))
        {
            File.WriteAllText(Path.Combine(dir, f), "x");
        }

        // At 1/60 s a step, 120 frames make 2 s of world time, beyond the longest limit of 1 s.
        // Frame 20 falls about 0.33 s in, so the late file still arrives within its limit.
        for (int frame = 0; frame < 120 && !runner.IsFinished; frame++)
        {
            if (frame == 20)
            {
                foreach (var f in files.Where(f => f.StartsWith("later:", StringComparison.Ordinal)))
                {
                    File.WriteAllText(Path.Combine(dir, f["later:".Length..]), "x");
                }
            }

            runner.BeforeFrame();
            world.Step(1f / 60f);
            Thread.Sleep(5);
        }

        Assert.True(runner.IsFinished);
        Assert.Equal(passes, !runner.Failed);
        if (!passes)
        {
            Assert.Contains("no file matches", runner.Error);
        }
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
