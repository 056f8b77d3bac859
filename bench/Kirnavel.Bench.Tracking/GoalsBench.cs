/*
 * Measures what frames cost on the virtual desk and how reliably the cards in them are found. Run
 * lays out the cards, then times two loops with one tracker: one that resets it before each frame
 * and runs the plain pipeline on the same picture, and one that lets it track through a slow drift
 * beside an optical-flow baseline. Entering pans the camera over one card at a time and counts
 * frames until it is reported. Timed supplies the wall and CPU time of each call that Run
 * measures.
 */
using System.Diagnostics;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

/// <summary>
/// The frame-cost goals measured together on the virtual desk at 640x480: full re-detection with 4 cards in view
/// (12 and 100 targets), tracking-only frames with 4 cards against pyramidal Lucas-Kanade flow of the same cards'
/// corner points, 8 cards in view, and cards sliding into view with 100 targets. Wall and CPU time per frame. The
/// plain OpenCV pipeline detects on the same re-detection frames with the same targets.
/// </summary>
internal static class GoalsBench
{
    /// <summary>
    /// RedetectAllFound counts out of RedetectFrames and TrackedAll out of Frames. Frames also
    /// includes drift frames on which detection ran, while the Track and Flow lists leave those
    /// out, so their counts can be smaller.
    /// </summary>
    public sealed record Cost(List<double> RedetectWall, List<double> RedetectCpu, int RedetectAllFound, int RedetectFrames,
        List<double> TrackWall, List<double> TrackCpu, List<double> FlowWall, int TrackedAll, int Frames)
    {
        public List<double> PlainWall { get; } = new();

        public List<double> PlainCpu { get; } = new();

        public int PlainAllFound { get; set; }
    }

    public static Cost Run(BenchSet set, string[] names, double height)
    {
        using var desk = set.NewDesk();
        // The first four places form the inner block and the last four widen it to both sides.
        // There are eight, so a longer names array would run past the end.
        var places = new (double X, double Y)[] { (-6.5, 8), (6.5, 8), (-6.5, -8), (6.5, -8), (-19.5, 8), (19.5, 8), (-19.5, -8), (19.5, -8) };
        for (int i = 0; i < names.Length; i++)
        {
            // Gives each card a different small turn: i = 0, 1, 2, 3 yields -10, -3, 4 and -9
            // degrees.
            desk.PlaceCard(names[i], places[i].X, places[i].Y, i * 7 % 20 - 10);
        }

        using var tracker = new ImageTracker();
        tracker.SetTargets(set.Targets);
        using var plain = new PlainPipeline(set.Targets);
        using var frame = new Mat();
        var process = Process.GetCurrentProcess();
        var redetectWall = new List<double>();
        var redetectCpu = new List<double>();
        var plainWall = new List<double>();
        var plainCpu = new List<double>();
        int allFound = 0, plainAllFound = 0;
        for (int f = 0; f < 40; f++)
        {
            desk.SetCamera(0.5 * Math.Cos(f * 0.2), 0.5 * Math.Sin(f * 0.2), height, 5, 0);
            desk.Render(frame);
            // Without the reset the tracker could follow the cards from the frame before, and the
            // times would no longer be those of a full detection.
            tracker.Reset();
            var (seen, wall, cpu) = Timed(process, () => tracker.Process(frame, desk.Intrinsics, f / 30.0));
            var (plainSeen, pWall, pCpu) = Timed(process, () => plain.Detect(frame));
            // Five warm-up frames are left out for both pipelines, so 35 of 40 count.
            if (f >= 5)
            {
                redetectWall.Add(wall);
                redetectCpu.Add(cpu);
                // Every placed card must be reported for the frame to count; reports of other
                // names do not spoil it.
                allFound += names.All(n => seen.Any(o => o.Name == n)) ? 1 : 0;
                plainWall.Add(pWall);
                plainCpu.Add(pCpu);
                plainAllFound += names.All(n => plainSeen.Any(o => o.Name == n)) ? 1 : 0;
            }
        }

        // A slow hand-held drift; the flow baseline follows the same cards' anchor corners from frame to frame.
        var trackWall = new List<double>();
        var trackCpu = new List<double>();
        var flowWall = new List<double>();
        int trackedAll = 0, frames = 0;
        using var gray = new Mat();
        using var lastGray = new Mat();
        Point2f[] points = Array.Empty<Point2f>();
        // The drift starts with nothing known, so the last re-detection frame has no influence on
        // it.
        tracker.Reset();
        for (int f = 0; f < 160; f++)
        {
            double a = f * 0.05;
            desk.SetCamera(1.5 * Math.Cos(a), 1.5 * Math.Sin(a), height + Math.Sin(a * 0.7), 5 + 3 * Math.Sin(a * 0.5), 2 * Math.Sin(a * 0.3));
            desk.Render(frame);
            var (seen, wall, cpu) = Timed(process, () => tracker.Process(frame, desk.Intrinsics, f / 30.0));
            // The clock covers the conversion to grey and the flow itself. It is read before the
            // grey frame is saved and the points are seeded, so that bookkeeping is not charged to
            // the baseline.
            var clock = Stopwatch.StartNew();
            Cv2.CvtColor(frame, gray, ColorConversionCodes.BGR2GRAY);
            if (points.Length > 0)
            {
                var next = (Point2f[])points.Clone();
                // The status output is discarded and lost points stay in the array, so the number
                // of points, and with it the baseline's workload, stays the same from frame to
                // frame.
                Cv2.CalcOpticalFlowPyrLK(lastGray, gray, points, ref next, out _, out _, new Size(15, 15), 3);
                points = next;
            }

            double flowMs = clock.Elapsed.TotalMilliseconds;
            gray.CopyTo(lastGray);
            // Seeding waits for a frame that reports as many targets as there are cards. It
            // happens once, since points is no longer empty afterwards.
            if (points.Length == 0 && seen.Count == names.Length)
            {
                // Flow starts from the cards' anchors as the tracker found them, 100 or so a card.
                points = seen.SelectMany(o => set.Targets.First(t => t.Name == o.Name).Anchors
                    .Select(p => Project(o.Homography, p))).ToArray();
            }

            if (f < 10)
            {
                continue;
            }

            frames++;
            if (seen.Count(o => o.Status != TrackingStatus.NoPose) == names.Length)
            {
                trackedAll++;
            }

            if (!tracker.LastStats.DetectionRan)
            {
                trackWall.Add(wall);
                trackCpu.Add(cpu);
                flowWall.Add(flowMs);
            }
        }

        var cost = new Cost(redetectWall, redetectCpu, allFound, redetectWall.Count, trackWall, trackCpu, flowWall, trackedAll, frames)
        {
            PlainAllFound = plainAllFound,
        };
        cost.PlainWall.AddRange(plainWall);
        cost.PlainCpu.AddRange(plainCpu);
        return cost;
    }

    /// <summary>Frames from each of the first cards fully entering the view to its first report, panning over it.</summary>
    public static List<double> Entering(BenchSet set, IEnumerable<string> names)
    {
        using var desk = set.NewDesk();
        using var tracker = new ImageTracker();
        tracker.SetTargets(set.Targets);
        using var frame = new Mat();
        var latencies = new List<double>();
        foreach (var name in names)
        {
            set.Park(desk);
            desk.PlaceCard(name, 0, 0, 0);
            tracker.Reset();
            int? fullyIn = null, found = null;
            // The loop runs until both moments are known, because a card may be recognised before
            // it is wholly in view. Found at frame 18 and fully in at 20 gives -2; found at 22
            // gives 2.
            for (int f = 0; f < 70 && (found == null || fullyIn == null); f++)
            {
                desk.SetCamera(-35 + f, 0, 35, 0, 0);
                var truth = desk.ProjectCardCorners(name)!;
                // Visibility comes from the true corners, not from the tracker, and all four must
                // lie inside the frame.
                if (fullyIn == null && truth.All(p => p.X >= 0 && p.Y >= 0 && p.X < desk.Settings.Width && p.Y < desk.Settings.Height))
                {
                    fullyIn = f;
                }

                desk.Render(frame);
                if (tracker.Process(frame, desk.Intrinsics, f / 30.0).Any(o => o.Name == name))
                {
                    found ??= f;
                }
            }

            // Frame numbers end at 69, so no real difference can reach 99 and the value marks a
            // card that was not found or never came fully into view.
            latencies.Add(found == null || fullyIn == null ? 99 : found.Value - fullyIn.Value);
        }

        return latencies;
    }

    /// <summary>
    /// Applies a row-major 3x3 homography and divides by the third coordinate. An identity matrix
    /// whose last element is 2 takes (10, 20) to (5, 10).
    /// </summary>
    private static Point2f Project(double[] h, Point2f p)
    {
        double w = h[6] * p.X + h[7] * p.Y + h[8];
        return new Point2f((float)((h[0] * p.X + h[1] * p.Y + h[2]) / w), (float)((h[3] * p.X + h[4] * p.Y + h[5]) / w));
    }

    /// <summary>
    /// TotalProcessorTime is cached by the Process object, so each reading needs a Refresh before
    /// it. CPU time is summed over the threads of the whole process and can exceed wall time: four
    /// threads busy for 5 ms give about 20 ms.
    /// </summary>
    private static (T Result, double WallMs, double CpuMs) Timed<T>(Process process, Func<T> work)
    {
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        var result = work();
        double wall = clock.Elapsed.TotalMilliseconds;
        process.Refresh();
        return (result, wall, (process.TotalProcessorTime - cpu0).TotalMilliseconds);
    }
}
