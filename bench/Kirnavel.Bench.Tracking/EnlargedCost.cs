using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

/// <summary>
/// What the enlarged frame level adds to a search from scratch: the same frame searched with and without it, taking
/// turns, so both see the same load; medians of the features' and the matching's time and of the whole search.
/// </summary>
internal static class EnlargedCost
{
    /// <summary>With <paramref name="followed"/>, the search runs around that many of the cards as if they were followed.</summary>
    public static void Run(BenchSet set, (string Name, double X, double Y)[] layout, double height, int followed = 0, int rounds = 20)
    {
        using var desk = new VirtualDesk(new DeskSettings());
        desk.ShowTargets(layout.Select(l => set.Targets.First(t => t.Name == l.Name)));
        foreach (var (name, x, y) in layout)
        {
            desk.PlaceCard(name, x, y, 0);
        }

        desk.SetCamera(0, 0, height, 5, 0);
        using var frame = new Mat();
        desk.Render(frame);
        using var prepared = new Mat();
        using var preparer = new ImagePreparer();
        preparer.Prepare(frame, prepared);
        var known = layout.Take(followed).Select(l => desk.ProjectCardCorners(l.Name)!).ToList();
        using var without = new TargetDetector(1000, enlargedInterval: 0);
        using var with = new TargetDetector(1000, enlargedInterval: 1);
        var times = new[] { new List<double[]>(), new List<double[]>() };
        var found = new int[2];
        for (int r = 0; r < rounds + 1; r++)
        {
            for (int k = 0; k < 2; k++)
            {
                // Taking turns at going first; the first round only warms up.
                var detector = (r + k) % 2 == 0 ? without : with;
                int which = detector == without ? 0 : 1;
                var clock = System.Diagnostics.Stopwatch.StartNew();
                found[which] = detector.Detect(prepared, set.Targets, known).Count;
                double total = clock.Elapsed.TotalMilliseconds;
                if (r > 0)
                {
                    var t = detector.LastTimes;
                    times[which].Add(new[] { t.Features, t.Matching, total });
                }
            }
        }

        string Cell(int w) => $"features {Stats.Median(times[w].Select(t => t[0]).ToList()):0.0} ms, matching {Stats.Median(times[w].Select(t => t[1]).ToList()):0.0} ms, "
                              + $"search {Stats.Median(times[w].Select(t => t[2]).ToList()):0.0} ms, {found[w]} found";
        Console.WriteLine($"camera {height} cm, {layout.Length} cards{(followed > 0 ? $", {followed} followed" : "")}: without the enlarged level {Cell(0)}; with it {Cell(1)} (medians of {rounds}, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]})");
    }
}
