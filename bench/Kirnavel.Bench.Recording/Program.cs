/*
 * Measures what screen recording costs the main thread while the app plays. It builds and serves
 * the content, opens a window with a tracker on a virtual camera, and writes a script that drives
 * the app through idle, recording and idle again. BenchPhases gathers the frame times of each
 * phase, while snapshots of the recorder's counters are taken as the recording phase begins and
 * ends. The report compares the two sets of frame times and works out the written and dropped
 * frames from the difference of the snapshots. Setup order matters: the recorder is given the
 * window's audio and must be in place before the script runs.
 */
using System.Globalization;
using Kirnavel.Bench;
using Kirnavel.App.Core;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentServing;
using Kirnavel.Desktop;
using Kirnavel.Desktop.Capture;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI.Scripting;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tracker;

// Recording while playing: the alphabet with two cards in view in a 1280x720 window, N seconds recording between
// two halves of N seconds without; frame times and the recorder's counts printed side by side.
// Needs a display: run under Xvfb (xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project ...).
double seconds = args.Length > 1 && args[0] == "--seconds" ? double.Parse(args[1], CultureInfo.InvariantCulture) : 30;
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("No DISPLAY: run under Xvfb, e.g. xvfb-run -a -s \"-screen 0 1920x1080x24\" dotnet run -c Release --project bench/Kirnavel.Bench.Recording");
    return 2;
}

// This folder has a fixed name and stays after the run; only the work folder below is new each
// time and deleted at the end.
var content = Path.Combine(Path.GetTempPath(), "kirnavel-bench-recording-content");
ContentBuildRunner.Run(new BuildOptions { OutDir = content, Products = new[] { "Alphabet" }, Langs = new[] { "en" }, CardsLangs = new[] { "en" } });
var work = Directory.CreateTempSubdirectory("kirnavel-bench-recording-").FullName;
await using var server = new ContentServerHost();
// Port 0 lets the system choose, so the address is taken from server.Origin once the server has
// started.
await server.StartAsync("http://127.0.0.1:0", Path.Combine(content, "products"));

var platform = new SystemPlatform(Path.Combine(work, "data"));
var world = new World(platform);
using var tracking = TrackingEngine.Install(world, CameraSourceFactory.Create("virtual"), new TrackingEngineOptions { RunOnWorker = true });
var window = new WindowHost(world);
window.Open(1280, 720);
var gallery = new GallerySaver(Path.Combine(work, "gallery"));
world.SetService<IGallerySaver>(gallery);
var tool = FfmpegTool.Find();
// Without a usable tool there is nothing to compare, so the run ends with code 2, the same as for
// a missing display.
if (!tool.CanRecord)
{
    Console.Error.WriteLine(tool.Why);
    return 2;
}

var recorder = new ScreenRecorder(tool, window.MixedAudio, Path.Combine(work, "data", "recordings")) { Gallery = gallery };
recorder.Install(world);
window.Recorder = recorder;
MainScene.Build(world, new AppSettings { CatalogueHost = server.Origin });

var phases = new BenchPhases();
RecordingStats? statsAtStart = null, statsAtEnd = null;
// The counters run for the whole recording, so the phase's share is the end snapshot minus the
// start one. That leaves out the 2 s between pressing the record button and the phase's start.
phases.Changed += (ended, started) =>
{
    if (ended == "recording")
    {
        statsAtEnd = recorder.CurrentStats;
    }

    if (started == "recording")
    {
        statsAtStart = recorder.CurrentStats;
    }
};
var steps = DesktopSession.CreateSteps(() => window.Renderer);
phases.AddStepTo(steps);

string s = seconds.ToString(CultureInfo.InvariantCulture);
// The idle phase comes round twice and BenchPhases adds both into one entry, so 30 s of recording
// stands against 15 + 15 s without.
string half = (seconds / 2).ToString(CultureInfo.InvariantCulture);
var scriptPath = Path.Combine(work, "bench.txt");
File.WriteAllLines(scriptPath, new[]
{
    "expect-screen HomeUI 30", "press Tile0/DownloadButton", "wait 6", "expect-fill Tile0/PlayButton 1 1", "press Tile0/PlayButton",
    "expect-screen CameraUI 20", "desk-card apple -6 0 0", "desk-card ball 6 0 0", "desk-camera 0 -22 26 40 0",
    "expect-found apple 10", "expect-found ball 10", "press PlayStoryButton", "wait 2",
    // Half the time without recording before, half after, so a change in the machine's load evens out.
    "bench-phase idle", $"wait {half}", "bench-phase none",
    "press StartRecordButton", "wait 2", "bench-phase recording", $"wait {s}", "bench-phase none",
    "press StopRecordButton", "expect-file gallery/KIRNAVEL/*.mp4 120", "wait 2",
    "bench-phase idle", $"wait {half}", "bench-phase none", "quit",
});
var script = ScriptRunner.Load(world, scriptPath, steps);

// The window paces the frames at 60 a second; the timed part is each frame's own work, without the wait after it.
window.FrameTimed = ms => phases.Record(ms);
window.Run(null, script.BeforeFrame, () => script.Failed);
recorder.Dispose();
window.Dispose();

// This must come before the results are read: a script that stopped early may never have entered a
// phase, and looking up its frames would then throw.
if (script.Failed)
{
    Console.Error.WriteLine("The benchmark's script failed: " + script.Error);
    return 1;
}

// Takes the nearest rank without interpolating: for 30 frames and q 0.95, 28.5 rounds up to 29,
// which is index 28 of the sorted times.
static double P(IReadOnlyList<double> v, double q) => BenchPhases.Percentile(v, q);

var idle = phases.Frames["idle"];
var rec = phases.Frames["recording"];
// Both snapshots are set here, because a script that ran through has entered and left the
// recording phase.
long written = statsAtEnd!.FramesWritten - statsAtStart!.FramesWritten;
long dropped = statsAtEnd.FramesDropped - statsAtStart.FramesDropped;
double recSeconds = statsAtEnd.Seconds - statsAtStart.Seconds;
double rise = P(rec, 0.95) - P(idle, 0.95);
// Single throws unless exactly one video was saved, so a missing or second file ends the run with
// an exception.
var video = Directory.GetFiles(Path.Combine(work, "gallery", "KIRNAVEL"), "*.mp4").Single();
Console.WriteLine();
Console.WriteLine($"Recording benchmark: 1280x720, alphabet with two cards in view, {seconds:0} s each, sound {(window.HasSoundDevice ? "device" : "silent backend")}");
Console.WriteLine($"{"",-36}{"not recording",16}{"recording",16}");
Console.WriteLine($"{"frames drawn a second",-36}{phases.FramesPerSecond("idle"),16:0.0}{phases.FramesPerSecond("recording"),16:0.0}");
Console.WriteLine($"{"main-thread frame time p50 (ms)",-36}{P(idle, 0.5),16:0.00}{P(rec, 0.5),16:0.00}");
Console.WriteLine($"{"main-thread frame time p95 (ms)",-36}{P(idle, 0.95),16:0.00}{P(rec, 0.95),16:0.00}");
Console.WriteLine($"{"frames written to the video a second",-36}{"-",16}{written / recSeconds,16:0.0}");
// The share is taken of all frames offered: 3 dropped and 897 written give 3 / 900, or 0.33 %. Max
// keeps the division from being 0 / 0 when there are none.
Console.WriteLine($"{"frames dropped",-36}{"-",16}{$"{dropped} ({(double)dropped / Math.Max(1, written + dropped):P2})",16}");
// The totals in statsAtEnd are divided by its own frame count, not by the phase's, so these
// averages also cover the frames before the phase began.
long copies = Math.Max(1, statsAtEnd.FramesWritten);
Console.WriteLine($"{"pixel copy per frame (ms)",-36}{"-",16}{statsAtEnd.CaptureMsTotal / copies,16:0.00}");
Console.WriteLine($"{"  wait for the drawing before it (ms)",-36}{"-",16}{statsAtEnd.RenderWaitMsTotal / copies,16:0.00}");
Console.WriteLine($"p95 rise {rise:0.00} ms (goal <= 4); written {written / recSeconds:0.0}/s (goal >= 30); dropped {(double)dropped / Math.Max(1, written + dropped):P2} (goal < 2 %)");
Console.WriteLine($"video: {video} ({new FileInfo(video).Length / 1e6:0.0} MB)");
// A folder that cannot be deleted is left behind; the results are already printed and the exit
// code stays 0.
try
{
    Directory.Delete(work, recursive: true);
}
catch (IOException)
{
}

return 0;
