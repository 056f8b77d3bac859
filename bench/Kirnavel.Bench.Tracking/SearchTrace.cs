/*
 * Times single from-scratch searches of the tracker and prints one line for each, with the
 * runtime's activity during that search beside it. Counters for collections, GC pause, allocation
 * and CPU are read before the search and subtracted afterwards, while stage times come from what
 * the tracker reports about its latest call. The camera path depends only on the frame number, so
 * every round repeats the same 25 views and their lines can be compared. A summary over all the
 * wall times ends the trace.
 */
using System.Diagnostics;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

/// <summary>
/// The `scale` benchmark's 4-card searches one by one, to find where a slow one loses its time: each search's stages,
/// the collections and GC pause it met, the thread pool's threads before and after, and the bytes it allocated.
/// The same frames are searched in several rounds, so a slow frame shows whether it is slow again.
/// </summary>
internal static class SearchTrace
{
    /// <summary>
    /// The cards come from the front of the set and use the scale benchmark's shared places, so
    /// their number must not exceed either.
    /// </summary>
    public static void Run(int targets, int cards, int rounds)
    {
        var set = BenchSet.Load(BuiltCards.Written(BuiltCards.Paint(), targets));
        using var tracker = new ImageTracker();
        tracker.SetTargets(set.Targets);
        var names = set.Targets.Take(cards).Select(t => t.Name).ToArray();
        using var desk = new VirtualDesk(new DeskSettings());
        desk.ShowTargets(set.Targets.Take(cards));
        for (int i = 0; i < cards; i++)
        {
            desk.PlaceCard(names[i], ScaleBench.Places[i].X, ScaleBench.Places[i].Y, i * 7 % 20 - 10);
        }

        // Only 1 and 4 cards have heights of their own; any other number, such as 2 or 8, is
        // viewed from 62.
        double height = cards == 1 ? 35 : cards == 4 ? 52 : 62;
        using var frame = new Mat();
        var process = Process.GetCurrentProcess();
        Console.WriteLine($"{targets} targets, {cards} cards, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}, {Environment.ProcessorCount} cores");
        Console.WriteLine("round frame | wall cpu | prep follow detect | kind: features choose match fit (fits) align | gen0 gen1 gen2 pause | threads before>after | MB allocated | found");
        var walls = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            // An untimed search opens each round from the same view as frame 0, since cos 0 = 1
            // and sin 0 = 0, so one-off work falls outside the measured frames.
            desk.SetCamera(0.5, 0, height, 5, 0);
            desk.Render(frame);
            tracker.Reset();
            tracker.Process(frame, desk.Intrinsics, 0);
            for (int f = 0; f < 25; f++)
            {
                desk.SetCamera(0.5 * Math.Cos(f * 0.2), 0.5 * Math.Sin(f * 0.2), height, 5, 0);
                desk.Render(frame);
                // Without the reset the tracker could follow cards from the previous frame instead
                // of searching for them again.
                tracker.Reset();
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                var pause = GC.GetTotalPauseDuration();
                int threads = ThreadPool.ThreadCount;
                // This total covers all threads of the process, so allocations made by pool
                // threads during the search are included.
                long allocated = GC.GetTotalAllocatedBytes();
                process.Refresh();
                var cpu0 = process.TotalProcessorTime;
                var clock = Stopwatch.StartNew();
                var seen = tracker.Process(frame, desk.Intrinsics, 0);
                // Wall time is read before the process is refreshed, which keeps the cost of that
                // refresh out of it.
                double wall = clock.Elapsed.TotalMilliseconds;
                process.Refresh();
                double cpu = (process.TotalProcessorTime - cpu0).TotalMilliseconds;
                walls.Add(wall);
                var s = tracker.LastStats;
                var stages = string.Join("; ", tracker.LastSearches.Select(x =>
                    $"{x.Kind}: {x.Detector.Features:0.0} {x.Detector.Choosing:0.0} {x.Detector.Matching:0.0} {x.Detector.Fitting:0.0} ({x.Fits}) {x.AlignMs:0.0}"));
                // The bytes are divided by 1e6, so the figure is in decimal megabytes: 2,500,000
                // bytes print as 2.5.
                Console.WriteLine($"{round} {f,2} | {wall,5:0.0} {cpu,5:0} | {s.PrepareMs:0.0} {s.FollowMs:0.0} {s.DetectMs:0.0} | {stages} | "
                    + $"{GC.CollectionCount(0) - g0} {GC.CollectionCount(1) - g1} {GC.CollectionCount(2) - g2} {(GC.GetTotalPauseDuration() - pause).TotalMilliseconds:0.0} | "
                    + $"{threads}>{ThreadPool.ThreadCount} | {(GC.GetTotalAllocatedBytes() - allocated) / 1e6:0.0} | {names.Count(n => seen.Any(o => o.Name == n))} | missed {string.Join(",", names.Where(n => seen.All(o => o.Name != n)))} | detector {string.Join(",", tracker.LastSearches.SelectMany(x => x.Fitted))}");
            }
        }

        Console.WriteLine($"all rounds: {Stats.Ms(walls)}");
    }
}
