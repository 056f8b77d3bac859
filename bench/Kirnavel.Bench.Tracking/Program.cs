using System.Diagnostics;
using Kirnavel.Bench.Tracking;
using OpenCvSharp;

// Tracker benchmarks: cost per frame, recognition over generated views, pose jitter. Run with
//   dotnet run -c Release --project bench/Kirnavel.Bench.Tracking [cost|recognition|jitter] [--write]
// --write puts the figures into RESULTS.md beside this project.
var which = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToHashSet();
bool all = which.Count == 0;
Cv2.SetNumThreads(1);
var clock = Stopwatch.StartNew();
var set = BenchSet.Create();
if (which.Contains("debug4")) { Debug4.Run(set); return; }
var report = new List<string>
{
    "# Tracker benchmark results",
    "",
    $"Measured {DateTime.UtcNow:yyyy-MM-dd} on {Environment.ProcessorCount} cores ({System.Runtime.InteropServices.RuntimeInformation.OSDescription}), "
    + "OpenCV single-threaded (the tracker spreads cards over cores), 640x480 frames of the virtual desk, dataset of 12 targets (9 picture cards, 3 colouring pages, 10 x 14 cm).",
    "",
};

if (all || which.Contains("cost"))
{
    report.Add("## Cost per frame");
    report.Add("");
    report.Add("| cards in view | tracking-only frames | frames that also search for the other cards | all frames | full re-detection | frames with all in view tracked |");
    report.Add("|---|---|---|---|---|---|");
    report.AddRange(CostBench.Run(set));
    report.Add("");
}

if (all || which.Contains("recognition"))
{
    report.Add("## Recognition");
    report.Add("");
    report.AddRange(RecognitionBench.Run(set));
    report.Add("");
}

if (all || which.Contains("jitter"))
{
    report.Add("## Pose jitter of a still card");
    report.Add("");
    report.AddRange(JitterBench.Run(set));
    report.Add("");
}

report.Add($"Benchmark run took {clock.Elapsed.TotalSeconds:0} s.");
foreach (var line in report)
{
    Console.WriteLine(line);
}

if (args.Contains("--write"))
{
    var path = Path.Combine(AppContext.BaseDirectory, "../../../RESULTS.md");
    File.WriteAllLines(Path.GetFullPath(path), report);
    Console.WriteLine($"Wrote {Path.GetFullPath(path)}");
}
