using System.Globalization;
using Kirnavel.App.Core;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentServing;
using Kirnavel.Desktop;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;

// Memory of the windowed app over five play/back cycles (or --cycles N, resting --rest S seconds at home, 2 by default) of a colouring product (its pages captured into textures),
// the real tracker finding the cards in the virtual desk's frames, in a 1280x720 window. After each cycle, back on
// the home screen, it prints the resident memory and what holds it: the managed heap (and its large-object part),
// the rest of the process's own memory (native: OpenCV, the GL driver, raylib) and mapped files. The growth from
// the first cycle to the last is what leaks. Needs a display: run under Xvfb
// (xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Kirnavel.Bench.Memory).
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("No DISPLAY: run under Xvfb, e.g. xvfb-run -a -s \"-screen 0 1920x1080x24\" dotnet run -c Release --project bench/Kirnavel.Bench.Memory");
    return 2;
}

const string PRODUCT = "ButterflyColoring";
const int TILE = 2;
int cycles = 5;
double rest = 2;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--cycles")
    {
        cycles = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    }
    else if (args[i] == "--rest")
    {
        rest = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
    }
}

var content = Path.Combine(Path.GetTempPath(), "kirnavel-bench-memory-content");
ContentBuildRunner.Run(new BuildOptions { OutDir = content, Products = new[] { PRODUCT }, Langs = new[] { "en" }, CardsLangs = new[] { "en" } });
var xml = Directory.GetFiles(Path.Combine(content, "products", PRODUCT), "*.xml", SearchOption.AllDirectories).First();
var first = (DataSetReader.TryRead(xml, out var error) ?? throw new InvalidOperationException(error))[0].Name;
var work = Directory.CreateTempSubdirectory("kirnavel-bench-memory-").FullName;
await using var server = new ContentServerHost();
await server.StartAsync("http://127.0.0.1:0", Path.Combine(content, "products"));

var world = new World(new SystemPlatform(Path.Combine(work, "data")));
using var tracking = TrackingEngine.Install(world, CameraSourceFactory.Create("virtual"), new TrackingEngineOptions { RunOnWorker = true });
var window = new WindowHost(world);
window.Open(1280, 720);
MainScene.Build(world, new AppSettings { CatalogueHost = server.Origin });

var rows = new List<Figures>();
var steps = DesktopSession.CreateSteps(() => window.Renderer);
steps.Register("bench-memory", line =>
{
    line.Expect(0, "bench-memory");
    return _ => Record(rows);
});

var lines = new List<string> { "expect-screen HomeUI 30", "press RightButton", "wait 0.6", "press RightButton", "wait 0.6",
    $"press Tile{TILE}/DownloadButton", $"expect-downloaded Tile{TILE} 120" };
for (int cycle = 0; cycle < cycles; cycle++)
{
    lines.AddRange(new[]
    {
        $"press Tile{TILE}/PlayButton", "expect-screen CameraUI 20", $"expect-found {first} 20", "desk-paint " + first + " 0.5 0.5 0.2 red", "wait 4",
        "key Escape", "expect-screen HomeUI 10",
        // The app gives freed native memory back half a second after a product closes.
        string.Create(CultureInfo.InvariantCulture, $"wait {rest}"), "bench-memory",
    });
}

lines.Add("quit");
var scriptPath = Path.Combine(work, "bench.txt");
File.WriteAllLines(scriptPath, lines);
var script = Kirnavel.Engine.UI.Scripting.ScriptRunner.Load(world, scriptPath, steps);
window.Run(null, script.BeforeFrame, () => script.Failed);
window.Dispose();
if (script.Failed)
{
    Console.Error.WriteLine("The benchmark's script failed: " + script.Error);
    return 1;
}

Console.WriteLine();
Console.WriteLine($"Memory of the windowed app after each play/back cycle of {PRODUCT} (MB), {Environment.ProcessorCount} processors");
Console.WriteLine("| cycle | resident | managed heap | of it large objects | GC committed | other anonymous (native) | mapped files |");
Console.WriteLine("|---|---|---|---|---|---|---|");
for (int i = 0; i < rows.Count; i++)
{
    var r = rows[i];
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {i + 1} | {Mb(r.Resident):0.0} | {Mb(r.Managed):0.0} | {Mb(r.LargeObjects):0.0} | {Mb(r.Committed):0.0} | {Mb(r.Anonymous - r.Committed):0.0} | {Mb(r.Files):0.0} |"));
}

var growth = rows[^1].Resident - rows[0].Resident;
Console.WriteLine();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"Growth from cycle 1 to cycle {rows.Count}: {Mb(growth):0.0} MB resident (goal: under 10 MB); managed {Mb(rows[^1].Managed - rows[0].Managed):+0.0;-0.0} MB, "
    + $"native {Mb(rows[^1].Anonymous - rows[^1].Committed - rows[0].Anonymous + rows[0].Committed):+0.0;-0.0} MB."));
try
{
    Directory.Delete(work, recursive: true);
}
catch (IOException)
{
}

return 0;

static double Mb(long bytes) => bytes / 1048576.0;

static IEnumerator<object?> Record(List<Figures> rows)
{
    rows.Add(Figures.Now());
    yield break;
}

internal readonly record struct Figures(long Resident, long Anonymous, long Files, long Managed, long LargeObjects, long Committed)
{
    public static Figures Now()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var info = GC.GetGCMemoryInfo();
        var status = File.ReadLines("/proc/self/status").ToDictionary(l => l.Split(':')[0], l => l.Split(':')[1]);
        long Kb(string key) => long.Parse(status[key].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        return new Figures(Kb("VmRSS"), Kb("RssAnon"), Kb("RssFile") + Kb("RssShmem"), GC.GetTotalMemory(false),
            info.GenerationInfo[3].SizeAfterBytes, info.TotalCommittedBytes);
    }
}
