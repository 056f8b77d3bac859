/*
 * Lays picture cards on a virtual desk, renders twenty frames from a slowly circling camera and
 * runs preparation, detection and alignment on each as separate calls. Each frame adds one row of
 * figures, and the median of each column is printed at the end. Before that, the last prepared
 * image is reused to time the nearest-neighbour search by itself. The detector exposes its stage
 * times, votes and match counts as properties, which are read after each detection.
 */
using System.Diagnostics;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

/// <summary>The time of each stage of a full detection on the virtual desk (preparation, features, matching, fitting, alignment).</summary>
internal static class Profile
{
    /// <summary>
    /// A set with fewer pictures than asked for simply gives fewer cards, but more than eight would
    /// run past the table of places.
    /// </summary>
    public static void Run(BenchSet set, int cards, double height)
    {
        using var desk = set.NewDesk();
        var places = new (double X, double Y)[] { (-6.5, 8), (6.5, 8), (-6.5, -8), (6.5, -8), (-19.5, 8), (19.5, 8), (-19.5, -8), (19.5, -8) };
        var names = set.Targets.Where(t => t.Kind == TargetKind.Picture).Take(cards).Select(t => t.Name).ToArray();
        for (int i = 0; i < names.Length; i++)
        {
            // The last argument differs from card to card and stays within -10 to 9: card 0 gets
            // -10, card 1 gets -3 and card 3 gets 21 % 20 - 10 = -9.
            desk.PlaceCard(names[i], places[i].X, places[i].Y, i * 7 % 20 - 10);
        }

        using var frame = new Mat();
        using var prepared = new Mat();
        using var prep = new ImagePreparer();
        using var detector = new TargetDetector(1000);
        var rows = new List<double[]>();
        for (int f = 0; f < 20; f++)
        {
            desk.SetCamera(0.5 * Math.Cos(f * 0.2), 0.5 * Math.Sin(f * 0.2), height, 5, 0);
            desk.Render(frame);
            var c = Stopwatch.StartNew();
            prep.Prepare(frame, prepared);
            double p = c.Elapsed.TotalMilliseconds;
            var cands = detector.Detect(prepared, set.Targets);
            double d = c.Elapsed.TotalMilliseconds - p;
            // Restarting here keeps detection out of the alignment time read after the loop.
            c.Restart();
            int ok = 0;
            foreach (var cand in cands)
            {
                if (TargetAligner.Align(cand.Target, cand.H, prepared, 2, 0.45) != null)
                {
                    ok++;
                }
            }
            double a = c.Elapsed.TotalMilliseconds;
            var t = detector.LastTimes;
            // The order is a contract with the labels at the end of the method, which pick columns
            // by index; a new figure must be added at the same position in both.
            rows.Add(new[] { p, t.Features, t.Choosing, t.Matching, t.Fitting, a, cands.Count, ok, cands.Sum(x => x.Matches), detector.LastMatchCounts.Length });
            if (f < 3)
            {
                Console.WriteLine(string.Join(" ", detector.LastMatchCounts.Select(m => m.Matches)));
                Console.WriteLine("in view " + string.Join(" ", names) + "; found " + string.Join(" ", cands.Select(x => x.Target.Name)));
                Console.WriteLine("scores " + string.Join(" ", detector.LastVotes.Select(s => $"{s.Name}:{s.Votes}")));
            }
        }
        {
            // The frame loop has ended, so the prepared image is still the one from frame 19, and
            // both passes below search with that image's descriptors.
            using var orb = TargetImaging.CreateFrameDetector(1000);
            using var dsc = new Mat();
            orb.DetectAndCompute(prepared, null, out var kp, dsc);
            var words = HammingIndex.Words256(dsc);
            var ix = new HammingIndex(set.Targets);
            var proc = Process.GetCurrentProcess();
            for (int rep = 0; rep < 2; rep++)
            {
                // Process caches its figures, so each CPU reading needs a refresh first. Both
                // totals are divided by the ten searches, and CPU above wall time means that
                // several threads worked at once.
                proc.Refresh();
                var c0 = proc.TotalProcessorTime; var w = Stopwatch.StartNew();
                for (int i = 0; i < 10; i++)
                {
                    ix.Nearest(words, 2);
                }

                proc.Refresh();
                Console.WriteLine($"nearest: wall {w.Elapsed.TotalMilliseconds / 10:0.0} ms cpu {(proc.TotalProcessorTime - c0).TotalMilliseconds / 10:0.0} ms ({kp.Length} queries, {ix.Rows} rows)");
            }
        }

        string[] labels = { "prepare", "orb", "choose", "match", "fit", "align", "found", "aligned", "matches", "candidates" };
        for (int i = 0; i < labels.Length; i++)
        {
            Console.WriteLine($"{labels[i]}: median {Stats.Median(rows.Select(r => r[i]).ToList()):0.0}");
        }
    }
}
