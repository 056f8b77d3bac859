using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

internal static class Debug4
{
    public static void Run(BenchSet set)
    {
        using var desk = set.NewDesk();
        var name = set.Targets[0].Name;
        desk.PlaceCard(name, 0, 0, 135);
        using var frame = new Mat();
        foreach (var (dist, tilt) in new[] { (25.0, 45.0), (40.0, 45.0), (60.0, 45.0), (40.0, 60.0) })
        {
            BenchSet.LookAt(desk, 0, 0, dist, tilt);
            desk.Render(frame);
            Cv2.ImWrite($"/tmp/kirnavel-bench/tilt{tilt}-{dist}.png", frame);
            using var pf = TargetImaging.Prepare(frame);
            using var det = new TargetDetector(1500);
            var c = det.Detect(pf, set.Targets);
            Console.Write($"d{dist} t{tilt}: matches {det.LastMatchCounts[0].Matches} ");
            foreach (var cand in c.Where(x => x.Target.Name == name))
            {
                var al = TargetAligner.Align(cand.Target, cand.H, pf, 2, 0.0);
                var corners = Homography.Corners(al?.H ?? cand.H, cand.Target.ReferenceWidth, cand.Target.ReferenceHeight);
                var est = PoseEstimator.Estimate(corners!, cand.Target.WidthMetres, cand.Target.HeightMetres, desk.Intrinsics);
                Console.Write($"inl {cand.Inliers} align {(al == null ? "null" : $"{al.Inliers}/{al.Visible}")} poseErr {est?.Error:0.00} plaus {Homography.IsPlausibleOutline(corners, frame.Size(), 400)}");
            }
            Console.WriteLine();
        }

        // Entering view.
        using var tracker = new ImageTracker();
        tracker.SetTargets(set.Targets);
        set.Park(desk);
        desk.PlaceCard(name, 0, 0, 0);
        for (int f = 15; f < 40; f++)
        {
            desk.SetCamera(-35 + f, 0, 35, 0, 0);
            desk.Render(frame);
            var seen = tracker.Process(frame, desk.Intrinsics, f / 30.0);
            var truth = desk.ProjectCardCorners(name)!;
            Console.WriteLine($"{f}: x0 {truth[0].X:0} {string.Join(",", seen.Select(o => o.Name))} det {tracker.LastStats.DetectionRan}");
        }
    }
}
