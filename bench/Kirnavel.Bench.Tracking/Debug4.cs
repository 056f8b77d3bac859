using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

internal static class Debug4
{
    public static void Run(BenchSet set)
    {
        using var desk = set.NewDesk();
        desk.PlaceCard(set.Targets[0].Name, 0, 0, 10);
        desk.SetCamera(0, 0, 32, 5, 0);
        using var frame = new Mat();
        desk.Render(frame);
        Console.WriteLine($"features per target {set.Targets[0].FeatureCount}");
        foreach (int n in new[] { 800, 1000, 1500 })
        {
            using var det = new TargetDetector(n);
            using var pf = TargetImaging.Prepare(frame);
            for (int i = 0; i < 5; i++) det.Detect(pf, set.Targets);
            var t = new List<(double, double, double)>();
            for (int i = 0; i < 20; i++) { det.Detect(pf, set.Targets); t.Add(det.LastTimes); }
            Console.WriteLine($"{n}: orb {t.Average(x => x.Item1):0.0} match {t.Average(x => x.Item2):0.0} fit {t.Average(x => x.Item3):0.0} matches {det.LastMatchCounts[0].Matches}");
        }
        using var prep = new ImagePreparer();
        using var outp = new Mat();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 50; i++) prep.Prepare(frame, outp);
        Console.WriteLine($"prepare {sw.Elapsed.TotalMilliseconds / 50:0.00}");
    }
}
