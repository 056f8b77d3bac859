/*
 * Renders a virtual desk frame by frame and measures what ImageTracker takes on it, returning
 * Markdown table rows instead of printing them. Run reads the tracker's own statistics and sorts
 * frames by whether a detection ran, then resets the tracker before each frame to get the cost
 * from scratch. AgainstFlow calls FlowRound for one and four cards in turn and pools the resulting
 * Samples by that number. FlowRound times the tracker and PlainFlow by stopwatch on the same
 * rendered frame and keeps only frames where both can be compared.
 */
using System.Diagnostics;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

/// <summary>What a frame costs the tracker at 640x480 with the 12-target set active, with 1 and 4 cards in view.</summary>
internal static class CostBench
{
    public static List<string> Run(BenchSet set, string label)
    {
        var lines = new List<string>();
        foreach (int inView in new[] { 1, 4 })
        {
            using var desk = NewDesk(set, inView);
            double height = Height(inView);
            using var tracker = new ImageTracker();
            tracker.SetTargets(set.Targets);
            var tracking = new List<double>();
            var withSearch = new List<double>();
            var all = new List<double>();
            int trackedFrames = 0;
            using var frame = new Mat();
            for (int f = 0; f < 240; f++)
            {
                Drift(desk, f, height);
                desk.Render(frame);
                var seen = tracker.Process(frame, desk.Intrinsics, f / 30.0);
                // The first ten frames only settle the tracker. They leave 230 of the 240, the
                // total written into the row below, so the three numbers have to change together.
                if (f < 10)
                {
                    continue;
                }

                var s = tracker.LastStats;
                all.Add(s.TotalMs);
                (s.DetectionRan ? withSearch : tracking).Add(s.TotalMs);
                // The count must match exactly: a frame with a card missing is not counted, and
                // neither is one with an extra target that has a pose.
                if (seen.Count(o => o.Status != TrackingStatus.NoPose) == inView)
                {
                    trackedFrames++;
                }
            }

            // Full re-detection: every frame from scratch, as when the cards first come into view.
            var redetect = new List<double>();
            for (int f = 0; f < 60; f++)
            {
                desk.SetCamera(0.5 * Math.Cos(f * 0.2), 0.5 * Math.Sin(f * 0.2), height, 5, 0);
                desk.Render(frame);
                // The reset has to come before Process in each pass, or the frame would continue
                // from the cards found in the one before. The tracker object stays the same, so
                // its construction is not in the time.
                tracker.Reset();
                tracker.Process(frame, desk.Intrinsics, f / 30.0);
                if (f >= 5)
                {
                    redetect.Add(tracker.LastStats.TotalMs);
                }
            }

            lines.Add($"| {label}, {inView} in view | {Stats.Ms(tracking)} | {Stats.Ms(withSearch)} | {Stats.Ms(all)} | {Stats.Ms(redetect)} | {trackedFrames}/230 |");
        }

        return lines;
    }

    /// <summary>
    /// Tracking frames (the cards already found, no search this frame) against plain pyramidal LK flow started from
    /// the true corners, on the same frames of the same drift: wall time and mean corner error from the desk's truth.
    /// Rounds take turns between 1 and 4 cards, and within a frame the two take turns at going first.
    /// </summary>
    public static List<string> AgainstFlow(BenchSet set, int rounds)
    {
        var pooled = new Dictionary<int, Sample>();
        var lines = new List<string>();
        for (int round = 1; round <= rounds; round++)
        {
            foreach (int inView in new[] { 1, 4 })
            {
                var sample = FlowRound(set, inView);
                lines.Add(Row($"{inView} in view, round {round}", sample));
                // With builds a new Sample, so the round's own row and the pooled one do not share
                // growing lists.
                pooled[inView] = pooled.TryGetValue(inView, out var p) ? p.With(sample) : sample;
            }
        }

        lines.AddRange(pooled.OrderBy(p => p.Key).Select(p => Row($"**{p.Key} in view, all rounds**", p.Value)));
        return lines;
    }

    /// <summary>
    /// The third column is the tracker's time over the flow's, by median and then by mean in
    /// brackets: medians of 3 ms and 2 ms give 1.50, and below 1 the tracker is faster. At least
    /// one compared frame is needed, since Average throws on an empty list.
    /// </summary>
    private static string Row(string label, Sample s) =>
        $"| {label} | {Stats.Ms(s.Tracker)}, mean {s.Tracker.Average():0.00} ms | {Stats.Ms(s.Flow)}, mean {s.Flow.Average():0.00} ms | "
        + $"{Stats.Median(s.Tracker) / Stats.Median(s.Flow):0.00} ({s.Tracker.Average() / s.Flow.Average():0.00}) | "
        + $"{Stats.Median(s.TrackerError):0.00} px (p95 {Stats.Percentile(s.TrackerError, 95):0.00}) | {Stats.Median(s.FlowError):0.00} px (p95 {Stats.Percentile(s.FlowError, 95):0.00}) |";

    /// <summary>
    /// Runs in two phases: the tracker alone until it has all the cards, then tracker and flow
    /// together on each frame.
    /// </summary>
    private static Sample FlowRound(BenchSet set, int inView)
    {
        using var desk = NewDesk(set, inView);
        var names = InView(set, inView);
        var targets = names.Select(n => set.Targets.First(t => t.Name == n)).ToArray();
        double height = Height(inView);
        using var tracker = new ImageTracker();
        tracker.SetTargets(set.Targets);
        using var flow = new PlainFlow();
        var sample = new Sample(new(), new(), new(), new());
        bool flowing = false;
        using var frame = new Mat();
        for (int f = 0; f < 240; f++)
        {
            Drift(desk, f, height);
            desk.Render(frame);
            // Names, targets, truth and flow corners share one order, so index i means the same
            // card in all of them.
            var truth = names.Select(n => desk.ProjectCardCorners(n)!).ToArray();
            IReadOnlyList<TargetObservation> seen = Array.Empty<TargetObservation>();
            Point2f[]?[] flowCorners = Array.Empty<Point2f[]?>();
            double trackerMs = 0, flowMs = 0;
            // Both local functions leave their result and time in this frame's variables, so they
            // can run in either order and be read afterwards.
            void RunTracker()
            {
                var clock = Stopwatch.StartNew();
                seen = tracker.Process(frame, desk.Intrinsics, f / 30.0);
                trackerMs = clock.Elapsed.TotalMilliseconds;
            }

            void RunFlow()
            {
                var clock = Stopwatch.StartNew();
                flowCorners = flow.Follow(frame);
                flowMs = clock.Elapsed.TotalMilliseconds;
            }

            if (!flowing)
            {
                RunTracker();
                // The flow starts from the true corners of this frame, which is not measured
                // itself; the first comparison is on the next one.
                if (f >= 10 && names.All(n => seen.Any(o => o.Name == n && o.Status == TrackingStatus.Tracked)))
                {
                    flow.Start(frame, targets.Select((t, i) => (t, truth[i])));
                    flowing = true;
                }

                continue;
            }

            if (f % 2 == 0)
            {
                RunTracker();
                RunFlow();
            }
            else
            {
                RunFlow();
                RunTracker();
            }

            // Frames with a search or a card not tracked are dropped from all four lists, which
            // keeps the lists equally long. The flow has already followed such a frame, so it
            // still goes on from the latest picture.
            if (tracker.LastStats.DetectionRan || !names.All(n => seen.Any(o => o.Name == n && o.Status == TrackingStatus.Tracked)))
            {
                continue;
            }

            sample.Tracker.Add(trackerMs);
            sample.Flow.Add(flowMs);
            sample.TrackerError.Add(names.Select((n, i) => MeanError(seen.First(o => o.Name == n).Corners.Select(c => new Point2f(c.X, c.Y)).ToArray(), truth[i])).Average());
            sample.FlowError.Add(flowCorners.Select((c, i) => c == null ? double.NaN : MeanError(c, truth[i])).Average());
        }

        return sample;
    }

    /// <summary>
    /// Corners are paired by index, so both arrays must begin at the same corner and go round the
    /// same way.
    /// </summary>
    private static double MeanError(Point2f[] corners, Point2f[] truth) => corners.Select((c, i) => Homography.Distance(c, truth[i])).Average();

    private static VirtualDesk NewDesk(BenchSet set, int inView)
    {
        var desk = set.NewDesk();
        var names = InView(set, inView);
        // Places pair with InView's names by index, so both need the same count. The four centres
        // lie 13 cm apart across and 16 cm along, which leaves room between cards of 10 x 14 cm.
        // Cards not placed here stay parked far away.
        var places = inView == 1 ? new[] { (0.0, 0.0, 10.0) } : new[] { (-6.5, 8.0, 5.0), (6.5, 8.0, -8.0), (-6.5, -8.0, -4.0), (6.5, -8.0, 7.0) };
        for (int i = 0; i < names.Length; i++)
        {
            desk.PlaceCard(names[i], places[i].Item1, places[i].Item2, places[i].Item3);
        }

        return desk;
    }

    /// <summary>
    /// The last target is one of the four because BenchSet.Create puts colouring pages after the
    /// pictures: in a mixed set this view then has both kinds. The names differ only if the set has
    /// at least four targets.
    /// </summary>
    private static string[] InView(BenchSet set, int inView) =>
        inView == 1 ? new[] { set.Targets[0].Name } : new[] { set.Targets[0].Name, set.Targets[1].Name, set.Targets[2].Name, set.Targets[^1].Name };

    private static double Height(int inView) => inView == 1 ? 32 : 52;

    /// <summary>A slow hand-held drift around the cards.</summary>
    private static void Drift(VirtualDesk desk, int f, double height)
    {
        // Over 240 frames the angle reaches 11.95 radians, not quite two turns of a 1.5 cm circle.
        // Height stays within 1 cm of the given one, pitch between 2 and 8 degrees and yaw within
        // 2.
        double a = f * 0.05;
        desk.SetCamera(1.5 * Math.Cos(a), 1.5 * Math.Sin(a), height + Math.Sin(a * 0.7), 5 + 3 * Math.Sin(a * 0.5), 2 * Math.Sin(a * 0.3));
    }

    /// <summary>
    /// One entry per compared frame in each list, added together, so equal indexes belong to the
    /// same frame.
    /// </summary>
    private sealed record Sample(List<double> Tracker, List<double> Flow, List<double> TrackerError, List<double> FlowError)
    {
        public Sample With(Sample other) => new(Tracker.Concat(other.Tracker).ToList(), Flow.Concat(other.Flow).ToList(),
            TrackerError.Concat(other.TrackerError).ToList(), FlowError.Concat(other.FlowError).ToList());
    }
}
