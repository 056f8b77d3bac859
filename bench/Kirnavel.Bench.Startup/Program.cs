// Time from process start to "SelectHome" of the headless desktop program, with a catalogue server
// answering on loopback. Usage: dotnet run -c Release --project bench/Kirnavel.Bench.Startup [-- RUNS]
using System.Diagnostics;
using Kirnavel.TestSupport;

int runs = args.Length > 0 ? int.Parse(args[0]) : 7;
var root = FindRoot();
var dll = Path.Combine(root, "src/Kirnavel.Desktop/bin/Release/net10.0/Kirnavel.Desktop.dll");
if (!File.Exists(dll))
{
    Console.Error.WriteLine($"Build first: dotnet build src/Kirnavel.Desktop -c Release ({dll} is missing)");
    return 1;
}

using var catalogue = new CatalogueServer();
var origin = catalogue.Origin;

var times = new List<double>();
// One launch more than asked for: 7 runs start the program 8 times.
for (int i = 0; i < runs + 1; i++)
{
    // A new data folder for each launch keeps one run's saved files from speeding up the next.
    var dataDir = Directory.CreateTempSubdirectory("kv-bench-").FullName;
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in new[] { dll, "--headless", "--no-embedded-server", "--catalogue-host", origin, "--data-dir", dataDir, "--exit-after", "20" })
    {
        start.ArgumentList.Add(a);
    }

    // Started before the process, so the time includes loading the .NET runtime.
    var watch = Stopwatch.StartNew();
    using var process = Process.Start(start)!;
    string? line;
    // ReadLine blocks until a line comes, so the clock is read as soon as the marker arrives; null
    // means the output ended without it.
    while ((line = process.StandardOutput.ReadLine()) != null && !line.Contains("SelectHome", StringComparison.Ordinal))
    {
    }

    var elapsed = watch.Elapsed.TotalSeconds;
    process.Kill(entireProcessTree: true);
    process.WaitForExit();
    Directory.Delete(dataDir, true);
    // Checked only after the process and its folder are gone, so a failed run leaves neither
    // behind.
    if (line == null)
    {
        Console.Error.WriteLine("The program ended before reaching the home screen.");
        return 1;
    }

    if (i > 0)
    {
        // The first run warms the disk cache and is not counted.
        times.Add(elapsed);
        Console.WriteLine($"run {i}: {elapsed:0.000} s");
    }
}

// The median needs sorted times: 7 runs give index 3, the middle one, and an even count gives the
// upper of the two middle times.
times.Sort();
Console.WriteLine($"median start-up to SelectHome: {times[times.Count / 2]:0.000} s over {runs} runs (goal < 1.5 s)");
return 0;

static string FindRoot()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kirnavel.sln")))
    {
        dir = dir.Parent;
    }

    return dir?.FullName ?? throw new InvalidOperationException("Run from inside the Kirnavel checkout.");
}
