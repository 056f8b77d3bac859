using System.Globalization;
using Kirnavel.Bench;
using Kirnavel.App.Core;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentServing;
using Kirnavel.Desktop;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI.Scripting;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tracker;

// Frame time with one and with four models in view: the alphabet's four letters and the dinosaur colouring set's
// four painted pages, one in the middle or all laid two by two on the virtual desk, in a 1280x720 window (or
// --window WxH). For each set the camera screen is timed with no card in view, with one and with all four found; the frame's work is the update, the
// drawing and the buffer swap, against the 16.7 ms a frame of 60 fps; the two phases take turns three times.
// Needs a display: run under Xvfb (xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project ...).
double seconds = 15;
int width = 1280, height = 720;
string? shots = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--seconds":
            seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--window":
            var parts = args[i + 1].Split('x');
            (width, height) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
            break;
        case "--screenshots":
            shots = Path.GetFullPath(args[i + 1]);
            break;
    }
}

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("No DISPLAY: run under Xvfb, e.g. xvfb-run -a -s \"-screen 0 1920x1080x24\" dotnet run -c Release --project bench/Kirnavel.Bench.Frame");
    return 2;
}

var sets = new (string Product, int Tile, string[] Cards, string[] Paint)[]
{
    ("Alphabet", 0, new[] { "apple", "ball", "cat", "duck" }, Array.Empty<string>()),
    ("DinoColoring", 4, new[] { "tyrannosaurus", "triceratops", "stegosaurus", "diplodocus" }, new[] { "0.4 0.55 0.14 green", "0.3 0.3 0.1 orange", "0.6 0.6 0.1 yellow" }),
};

var content = Path.Combine(Path.GetTempPath(), "kirnavel-bench-frame-content");
ContentBuildRunner.Run(new BuildOptions { OutDir = content, Products = sets.Select(s => s.Product).ToArray(), Langs = new[] { "en" }, CardsLangs = new[] { "en" } });
var work = Directory.CreateTempSubdirectory("kirnavel-bench-frame-").FullName;
await using var server = new ContentServerHost();
await server.StartAsync("http://127.0.0.1:0", Path.Combine(content, "products"));

var platform = new SystemPlatform(Path.Combine(work, "data"));
var world = new World(platform);
using var tracking = TrackingEngine.Install(world, CameraSourceFactory.Create("virtual"), new TrackingEngineOptions { RunOnWorker = true });
var window = new WindowHost(world);
window.Open(width, height);
MainScene.Build(world, new AppSettings { CatalogueHost = server.Origin });

var phases = new BenchPhases();
var meshes = new Dictionary<string, List<int>>();
var tracked = new Dictionary<string, List<int>>();
var steps = DesktopSession.CreateSteps(() => window.Renderer);
phases.AddStepTo(steps);

const int ROUNDS = 3;
string s = (seconds / ROUNDS).ToString(CultureInfo.InvariantCulture);
var lines = new List<string> { "expect-screen HomeUI 30" };
int page = 0;
foreach (var (product, tile, cards, paint) in sets)
{
    for (; page < tile; page++)
    {
        lines.AddRange(new[] { "press RightButton", "wait 0.6" });
    }

    lines.AddRange(new[]
    {
        $"press Tile{tile}/DownloadButton", $"expect-downloaded Tile{tile} 60", $"press Tile{tile}/PlayButton", "expect-screen CameraUI 20",
    });
    lines.Add("desk-camera 0 -22 34 32 0");
    lines.AddRange(cards.SelectMany(c => paint.Select(p => $"desk-paint {c} {p}")));
    // Out of view (far along the desk) and two by two in front of the camera, in turns, so that a change in the
    // machine's load weighs on both alike.
    for (int round = 0; round < ROUNDS; round++)
    {
        lines.AddRange(cards.Select((c, i) => $"desk-card {c} {120 + 12 * i} 100 0"));
        lines.AddRange(new[] { "wait 1", $"bench-phase {product}:empty", $"wait {s}", "bench-phase none" });
        lines.AddRange(new[] { $"desk-card {cards[0]} 0 0 0", $"expect-found {cards[0]} 20", "wait 1", $"bench-phase {product}:one", $"wait {s}", "bench-phase none" });
        lines.AddRange(cards.Select((c, i) => $"desk-card {c} {(i % 2 == 0 ? -6 : 6)} {(i < 2 ? 6.5 : -6.5)} 0"));
        lines.AddRange(cards.Select(c => $"expect-found {c} 20"));
        lines.Add("wait 1");
        if (shots != null && round == 0)
        {
            lines.Add($"screenshot {Path.Combine(shots, $"frame-{product}.png")}");
        }

        lines.AddRange(new[] { $"bench-phase {product}:four", $"wait {s}", "bench-phase none" });
    }

    lines.AddRange(new[] { "key Escape", "expect-screen HomeUI 10" });
}

lines.Add("quit");
var scriptPath = Path.Combine(work, "bench.txt");
File.WriteAllLines(scriptPath, lines);
var script = ScriptRunner.Load(world, scriptPath, steps);

// The window paces the frames at 60 a second; the timed part is each frame's own work, without the wait after it.
// The process's processor time per frame (all its threads: Mesa's, the tracker's) says what a frame costs with less
// of the noise a loaded machine adds to wall times.
var self = System.Diagnostics.Process.GetCurrentProcess();
var cpu = new Dictionary<string, double>();
var lastCpu = TimeSpan.Zero;
string lastPhase = "none";
window.FrameTimed = ms =>
{
    self.Refresh();
    var now = self.TotalProcessorTime;
    bool recording = phases.Record(ms);
    if (recording && lastPhase == phases.Current)
    {
        cpu[phases.Current] = cpu.GetValueOrDefault(phases.Current) + (now - lastCpu).TotalMilliseconds;
    }

    lastCpu = now;
    lastPhase = recording ? phases.Current : "none";
    if (recording)
    {
        meshes.TryAdd(phases.Current, new());
        tracked.TryAdd(phases.Current, new());
        meshes[phases.Current].Add(window.Renderer.Scene.MeshesDrawn);
        tracked[phases.Current].Add(window.Figures.TargetsTracked);
    }
};
window.Run(null, script.BeforeFrame, () => script.Failed);

// The floor: what clearing and showing the empty window costs here, with nothing drawn (the display server's copy
// of the frame under Xvfb); no frame of the app can be cheaper.
var floor = new List<double>();
var floorClock = System.Diagnostics.Stopwatch.StartNew();
for (int i = 0; i < 240; i++)
{
    var frameStart = floorClock.Elapsed;
    Raylib_cs.Raylib.BeginDrawing();
    Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
    Raylib_cs.Raylib.EndDrawing();
    floor.Add((floorClock.Elapsed - frameStart).TotalMilliseconds);
}

window.Dispose();

if (script.Failed)
{
    Console.Error.WriteLine("The benchmark's script failed: " + script.Error);
    return 1;
}

static double P(IReadOnlyList<double> v, double q) => BenchPhases.Percentile(v, q);

const double BUDGET_MS = 1000.0 / 60;
Console.WriteLine();
Console.WriteLine($"Frame benchmark: {width}x{height}, {seconds:0} s a phase in {ROUNDS} turns, {Environment.ProcessorCount} processors, load average {LoadAverage()}");
Console.WriteLine($"{"phase",-26}{"fps",8}{"p50 ms",10}{"p95 ms",10}{"p99 ms",10}{"over 16.7",11}{"meshes",8}{"cards",7}{"cpu ms",8}");
foreach (var (name, list) in phases.Frames)
{
    double over = list.Count(ms => ms > BUDGET_MS) / (double)Math.Max(1, list.Count);
    Console.WriteLine($"{name,-26}{phases.FramesPerSecond(name),8:0.0}{P(list, 0.5),10:0.00}{P(list, 0.95),10:0.00}{P(list, 0.99),10:0.00}{over,11:P0}"
        + $"{meshes.GetValueOrDefault(name, new()).DefaultIfEmpty().Max(),8}{tracked.GetValueOrDefault(name, new()).DefaultIfEmpty().Min(),7}"
        + $"{cpu.GetValueOrDefault(name) / Math.Max(1, list.Count),8:0.0}");
}

Console.WriteLine($"{"floor (clear and show)",-26}{1000.0 / Math.Max(0.001, floor.Average()),8:0.0}{P(floor, 0.5),10:0.00}{P(floor, 0.95),10:0.00}{P(floor, 0.99),10:0.00}{floor.Count(ms => ms > BUDGET_MS) / (double)floor.Count,11:P0}");
foreach (var (product, _, _, _) in sets)
{
    var empty = phases.Frames[product + ":empty"];
    var four = phases.Frames[product + ":four"];
    Console.WriteLine($"{product}: four models cost {P(four, 0.5) - P(empty, 0.5):+0.00;-0.00} ms at p50 and {P(four, 0.95) - P(empty, 0.95):+0.00;-0.00} ms at p95; "
        + $"p95 {P(four, 0.95):0.0} ms against a budget of {BUDGET_MS:0.0} ms ({(P(four, 0.95) <= BUDGET_MS ? "within" : "over")}), floor p95 {P(floor, 0.95):0.0} ms");
}

try
{
    Directory.Delete(work, recursive: true);
}
catch (IOException)
{
}

return 0;

static string LoadAverage()
{
    try
    {
        return File.ReadAllText("/proc/loadavg").Split(' ')[0];
    }
    catch (IOException)
    {
        return "unknown";
    }
}
