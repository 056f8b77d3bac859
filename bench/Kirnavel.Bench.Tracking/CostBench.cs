/*
 * Times the tracker on rendered desk frames, first with one card in view and then with four, and
 * returns one Markdown table row for each case, without a header. Each case builds its own desk
 * and tracker. A first loop drifts the camera and sorts frame times by whether detection ran; a
 * second loop reuses the same desk and tracker but resets the tracker before each frame.
 */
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
            using var desk = set.NewDesk();
            var names = set.Targets.Select(t => t.Name).ToArray();
            if (inView == 1)
            {
                desk.PlaceCard(names[0], 0, 0, 10);
            }
            else
            {
                desk.PlaceCard(names[0], -6.5, 8, 5);
                desk.PlaceCard(names[1], 6.5, 8, -8);
                desk.PlaceCard(names[2], -6.5, -8, -4);
                desk.PlaceCard(names[^1], 6.5, -8, 7);
            }

            double height = inView == 1 ? 32 : 52;
            using var tracker = new ImageTracker();
            tracker.SetTargets(set.Targets);
            var tracking = new List<double>();
            var withSearch = new List<double>();
            var all = new List<double>();
            int trackedFrames = 0;
            using var frame = new Mat();
            for (int f = 0; f < 240; f++)
            {
                // A slow hand-held drift around the cards.
                double a = f * 0.05;
                desk.SetCamera(1.5 * Math.Cos(a), 1.5 * Math.Sin(a), height + Math.Sin(a * 0.7), 5 + 3 * Math.Sin(a * 0.5), 2 * Math.Sin(a * 0.3));
                desk.Render(frame);
                var seen = tracker.Process(frame, desk.Intrinsics, f / 30.0);
                // The first 10 of 240 frames are warm-up and stay out of the figures. The row
                // below prints the remaining 230 as a literal, so change the three numbers
                // together.
                if (f < 10)
                {
                    continue;
                }

                var s = tracker.LastStats;
                all.Add(s.TotalMs);
                (s.DetectionRan ? withSearch : tracking).Add(s.TotalMs);
                // The count of posed targets must equal inView exactly, so a surplus report fails
                // the frame just as a missing one does. Names are not compared.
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
                tracker.Reset();
                tracker.Process(frame, desk.Intrinsics, f / 30.0);
                // Five warm-up frames are dropped, which leaves 55 samples.
                if (f >= 5)
                {
                    redetect.Add(tracker.LastStats.TotalMs);
                }
            }

            lines.Add($"| {label}, {inView} in view | {Stats.Ms(tracking)} | {Stats.Ms(withSearch)} | {Stats.Ms(all)} | {Stats.Ms(redetect)} | {trackedFrames}/230 |");
        }

        return lines;
    }
}
