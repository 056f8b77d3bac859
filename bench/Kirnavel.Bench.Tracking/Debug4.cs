using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

internal static class Debug4
{
    public static void Run(BenchSet set)
    {
        using var desk = set.NewDesk();
        var names = set.Targets.Select(t => t.Name).ToArray();
        desk.PlaceCard(names[0], -6.5, 8, 5);
        desk.PlaceCard(names[1], 6.5, 8, -8);
        desk.PlaceCard(names[2], -6.5, -8, -4);
        desk.PlaceCard(names[9], 6.5, -8, 7);
        using var tracker = new ImageTracker();
        tracker.SetTargets(set.Targets);
        using var frame = new Mat();
        for (int f = 0; f < 12; f++)
        {
            double a = f * 0.05;
            desk.SetCamera(1.5 * Math.Cos(a), 1.5 * Math.Sin(a), 52 + Math.Sin(a * 0.7), 5 + 3 * Math.Sin(a * 0.5), 2 * Math.Sin(a * 0.3));
            desk.Render(frame);
            if (f == 0)
            {
                Cv2.ImWrite("/tmp/kirnavel-bench/four.png", frame);
                foreach (int n in new[] { 1000, 2000 })
                {
                    using var det = new TargetDetector(n);
                    using var pf = Kirnavel.Tracking.DataSets.TargetImaging.Prepare(frame);
                    var c = det.Detect(pf, set.Targets);
                    Console.WriteLine($"{n}: " + string.Join(" ", det.LastMatchCounts.Select(m => $"{m.Name}={m.Matches}")) + " cands " + string.Join(",", c.Select(x => x.Target.Name + "/" + x.Inliers)) + $" {det.LastTimes}");
                }
            }
            var seen = tracker.Process(frame, desk.Intrinsics, f / 30.0);
            var s = tracker.LastStats;
            Console.WriteLine($"{f}: {string.Join(" ", seen.Select(o => o.Name + ":" + o.Status))} | prep {s.PrepareMs:0.0} follow {s.FollowMs:0.0} det {s.DetectMs:0.0} ran {s.DetectionRan}");
        }
    }
}
