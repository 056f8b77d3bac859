/*
 * Renders a virtual desk of overlapping cards from a fixed camera and passes each rendering to one
 * ImageTracker, noting the frame in which a card is first reported. On frame 0 a separate
 * TargetDetector also searches the picture, so the console shows the evidence of a single search
 * beside the tracker's own timing. The closing line sets the cards' projected widths against those
 * first frames.
 */
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

/// <summary>Cards lying partly on each other on the desk, followed frame by frame: when each is first found.</summary>
internal static class OverlapProbe
{
    /// <summary>
    /// Each layout name must exist in the set, since First throws when no target matches.
    /// </summary>
    public static void Run(BenchSet set, (string Name, double X, double Y)[] layout, (double X, double Y, double Height, double Pitch) camera, int frames = 60)
    {
        using var desk = new VirtualDesk(new DeskSettings());
        // Laid in the order given, so the last lies on top.
        desk.ShowTargets(layout.Select(l => set.Targets.First(t => t.Name == l.Name)));
        foreach (var (name, x, y) in layout)
        {
            desk.PlaceCard(name, x, y, 0);
        }

        desk.SetCamera(camera.X, camera.Y, camera.Height, camera.Pitch, 0);
        using var tracker = new ImageTracker();
        tracker.SetTargets(set.Targets);
        using var frame = new Mat();
        var first = new Dictionary<string, int>();
        for (int f = 0; f < frames; f++)
        {
            desk.Render(frame);
            if (f == 0)
            {
                Cv2.ImWrite(Path.Combine(Path.GetTempPath(), "kirnavel-overlap.png"), frame);
                using var prepared = new Mat();
                using var preparer = new ImagePreparer();
                preparer.Prepare(frame, prepared);
                using var detector = new TargetDetector(1000);
                var found = detector.Detect(prepared, set.Targets);
                // What the first search saw: each card's evidence, the fits it took, and what was verified.
                Console.WriteLine("evidence: " + string.Join(" ", detector.LastMatchCounts.Select(m => $"{m.Name}={m.Matches}")) + $"; fits {detector.LastFits}; found "
                    + string.Join(" ", found.Select(c => $"{c.Target.Name}({c.Matches}/{c.Inliers}, aligned {(TargetAligner.Align(c.Target, c.H, prepared, 2, 0.45) != null)})")));
            }

            // The time passed in assumes 30 frames a second, so frame 15 arrives as 0.5 s.
            foreach (var o in tracker.Process(frame, desk.Intrinsics, f / 30.0))
            {
                // TryAdd keeps the earliest frame; later reports of the same card change nothing.
                first.TryAdd(o.Name, f);
            }
        }

        // Width is the length of the edge between corners 0 and 1, so it holds for a slanted edge
        // too.
        var widths = layout.Select(l => desk.ProjectCardCorners(l.Name)!).Select(c => Math.Sqrt(Math.Pow(c[1].X - c[0].X, 2) + Math.Pow(c[1].Y - c[0].Y, 2))).ToList();
        Console.Write($"camera {camera.Height} cm, cards {widths.Min():0}-{widths.Max():0} px wide: ");
        Console.WriteLine(string.Join(", ", layout.Select(l => $"{l.Name}: {(first.TryGetValue(l.Name, out var f) ? $"frame {f}" : "never")}")));
    }
}
