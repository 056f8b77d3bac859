using System.Diagnostics;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

/// <summary>
/// A full re-detection as the number of targets grows: datasets of 12, 100 and 1000 targets (the sample products'
/// own cards first, which share their border, banner and name box, then generated cards), with 1, 4 and 8 of the
/// products' cards on the virtual desk at 640x480. This tracker, and the plain OpenCV pipeline with brute force and
/// with one FLANN-LSH index, on the same frames; each frame searched from scratch. Brute force over 1000 targets
/// takes seconds a frame, so it gets fewer frames.
/// </summary>
internal static class ScaleBench
{
    internal static readonly (double X, double Y)[] Places = { (-6.5, 8), (6.5, 8), (-6.5, -8), (6.5, -8), (-19.5, 8), (19.5, 8), (-19.5, -8), (19.5, -8) };

    public static List<string> Run(IReadOnlyList<int>? sizes = null, bool withPlain = true)
    {
        var lines = new List<string>
        {
            "| targets, cards in view | this tracker: median, p95, CPU, cards found a frame | plain, brute force | plain, FLANN-LSH |",
            "|---|---|---|---|",
        };
        var memory = new List<string>
        {
            "",
            "| targets | resident growth on loading | peak resident (loading, tracking, both plain pipelines) | targets holding prepared images at the end |",
            "|---|---|---|---|",
        };
        var built = BuiltCards.Paint();
        foreach (int n in sizes ?? new[] { 12, 100, 1000 })
        {
            var xml = BuiltCards.Written(built, n);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            ResidentMemory.ResetPeak();
            long before = ResidentMemory.Current();
            var clock = Stopwatch.StartNew();
            var set = BenchSet.Load(xml);
            long loaded = ResidentMemory.Current();
            Console.Error.WriteLine($"{n} targets loaded in {clock.Elapsed.TotalSeconds:0.0} s, resident {loaded >> 20} MB ({(loaded - before) >> 20} MB for the dataset)");
            using var tracker = new ImageTracker();
            tracker.SetTargets(set.Targets);
            using var bruteForce = withPlain ? new PlainPipeline(set.Targets) : null;
            using var lsh = withPlain ? new PlainPipeline(set.Targets, PlainPipeline.Kind.OrbLsh) : null;
            foreach (int cards in new[] { 1, 4, 8 })
            {
                var names = set.Targets.Take(cards).Select(t => t.Name).ToArray();
                using var desk = new VirtualDesk(new DeskSettings());
                desk.ShowTargets(set.Targets.Take(cards));
                for (int i = 0; i < cards; i++)
                {
                    desk.PlaceCard(names[i], Places[i].X, Places[i].Y, i * 7 % 20 - 10);
                }

                double height = cards == 1 ? 35 : cards == 4 ? 52 : 62;
                var slow = new List<string>();
                var missed = new List<string[]>();
                var ours = Measure(desk, height, names, 25, frame =>
                {
                    tracker.Reset();
                    int gen2 = GC.CollectionCount(2), threads = ThreadPool.ThreadCount;
                    var pause = GC.GetTotalPauseDuration();
                    var clock = Stopwatch.StartNew();
                    var seen = tracker.Process(frame, desk.Intrinsics, 0).Select(o => o.Name).ToList();
                    missed.Add(names.Where(n => !seen.Contains(n)).ToArray());
                    slow.Add($"{clock.Elapsed.TotalMilliseconds:0} ms (stages {string.Join(" ", tracker.LastSearches.Select(x => $"{x.Detector.Features:0.0} {x.Detector.Choosing:0.0} {x.Detector.Matching:0.0} {x.Detector.Fitting:0.0} {x.AlignMs:0.0}"))}; "
                        + $"gen2 {GC.CollectionCount(2) - gen2}, GC pause {(GC.GetTotalPauseDuration() - pause).TotalMilliseconds:0.0} ms, threads {threads}>{ThreadPool.ThreadCount})");
                    return seen;
                });
                // The slow searches with their stages (features, choosing, matching, fitting, alignment), collections and thread pool.
                double limit = 1.5 * Stats.Median(ours.Wall);
                // Which cards the timed searches missed (the first search is untimed), and how often.
                Console.Error.WriteLine("  missed: " + string.Join(", ", missed.Skip(1).SelectMany(m => m).GroupBy(n => n).Select(g => $"{g.Key} {g.Count()}")));
                Console.Error.WriteLine($"  slow searches: " + string.Join("; ", ours.Wall.Select((w, i) => (w, i)).Where(p => p.w > limit).Select(p => $"#{p.i} {slow[p.i + 1]}")));
                string plainBf = "", plainLsh = "";
                if (withPlain)
                {
                    int bfFrames = n >= 1000 ? 3 : n >= 100 ? 8 : 25;
                    plainBf = Cell(Measure(desk, height, names, bfFrames, frame => bruteForce!.Detect(frame).Select(f => f.Name).ToList()), cards);
                    plainLsh = Cell(Measure(desk, height, names, n >= 1000 ? 5 : 25, frame => lsh!.Detect(frame).Select(f => f.Name).ToList()), cards);
                }

                lines.Add($"| {n}, {cards} | {Cell(ours, cards)} | {plainBf} | {plainLsh} |");
                Console.Error.WriteLine(lines[^1]);
            }

            memory.Add($"| {n} | {(loaded - before) >> 20} MB | {ResidentMemory.Peak() >> 20} MB | {set.Targets.Count(t => t.HoldsImages)} |");
        }

        lines.AddRange(memory);
        return lines;
    }

    private static (List<double> Wall, List<double> Cpu, List<int> Found) Measure(VirtualDesk desk, double height, string[] names, int frames, Func<Mat, List<string>> detect)
    {
        using var frame = new Mat();
        var process = Process.GetCurrentProcess();
        var wall = new List<double>();
        var cpu = new List<double>();
        var found = new List<int>();
        // One search first, untimed: the cards it finds build their alignment levels once, as they do in play.
        desk.SetCamera(0.5, 0, height, 5, 0);
        desk.Render(frame);
        detect(frame);
        for (int f = 0; f < frames; f++)
        {
            desk.SetCamera(0.5 * Math.Cos(f * 0.2), 0.5 * Math.Sin(f * 0.2), height, 5, 0);
            desk.Render(frame);
            process.Refresh();
            var cpu0 = process.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            var seen = detect(frame);
            wall.Add(clock.Elapsed.TotalMilliseconds);
            process.Refresh();
            cpu.Add((process.TotalProcessorTime - cpu0).TotalMilliseconds);
            found.Add(names.Count(seen.Contains));
        }

        return (wall, cpu, found);
    }

    /// <summary>Wall time (median, p95), CPU time over all cores (median: it hardly depends on the machine's load), cards found.</summary>
    private static string Cell((List<double> Wall, List<double> Cpu, List<int> Found) m, int cards) =>
        $"{Stats.Median(m.Wall):0} ms, {Stats.Percentile(m.Wall, 95):0} ms, CPU {Stats.Median(m.Cpu):0} ms, {m.Found.Average():0.0} of {cards} (n={m.Wall.Count})";
}
