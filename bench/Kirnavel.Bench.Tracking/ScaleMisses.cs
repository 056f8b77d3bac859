/*
 * Runs the whole tracker and a separate detector on the same rendered frames and compares which of
 * the placed cards each one finds. A card that both find is only counted; for any other, a line
 * gives its vote rank and match count, which narrows down the stage that lost it. The tracker is
 * reset before each frame, so no result leans on an earlier one. Totals per card and the median
 * detector stage times close the run.
 */
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

/// <summary>
/// Why a card in view was missed in the scale benchmark's frames: its place among the vocabulary's votes, whether it
/// was matched, its matches, and whether the detector or only the tracker after it lost it.
/// </summary>
internal static class ScaleMisses
{
    /// <summary>
    /// The column is a position in the rows that Run fills: 0 features, 1 choosing, 2 matching, 3
    /// fitting, 4 number of candidates.
    /// </summary>
    private static double Median(List<double[]> rows, int column) => Stats.Median(rows.Select(r => r[column]).ToList());

    /// <summary>
    /// Both the set and the places must hold at least as many entries as there are cards, because
    /// names and places are indexed up to that count.
    /// </summary>
    public static void Run(BenchSet set, int cards, double height, (double X, double Y)[] places, int frames)
    {
        var names = set.Targets.Take(cards).Select(t => t.Name).ToArray();
        using var desk = new VirtualDesk(new DeskSettings());
        desk.ShowTargets(set.Targets.Take(cards));
        for (int i = 0; i < cards; i++)
        {
            desk.PlaceCard(names[i], places[i].X, places[i].Y, i * 7 % 20 - 10);
        }

        using var tracker = new ImageTracker();
        tracker.SetTargets(set.Targets);
        using var frame = new Mat();
        using var prepared = new Mat();
        using var preparer = new ImagePreparer();
        using var detector = new TargetDetector(1000);
        var pictures = set.Targets.Where(t => t.Kind == TargetKind.Picture).ToList();
        var byTracker = new int[cards];
        var byDetector = new int[cards];
        var stages = new List<double[]>();
        for (int f = 0; f < frames; f++)
        {
            desk.SetCamera(0.5 * Math.Cos(f * 0.2), 0.5 * Math.Sin(f * 0.2), height, 5, 0);
            desk.Render(frame);
            tracker.Reset();
            var seen = tracker.Process(frame, desk.Intrinsics, 0).Select(o => o.Name).ToHashSet();
            preparer.Prepare(frame, prepared);
            // This detector is independent of the tracker's own searches and is given picture
            // targets only. Its result comes before any alignment, so a card with "detector yes"
            // and "tracker no" was lost after detection.
            var found = detector.Detect(prepared, pictures).Select(c => c.Target.Name).ToHashSet();
            var votes = detector.LastVotes;
            var (features, choosing, matching, fitting) = detector.LastTimes;
            stages.Add(new[] { features, choosing, matching, fitting, detector.LastMatchCounts.Length });
            // Building the dictionary relies on target names being unique, as a repeated name
            // would throw.
            var matched = detector.LastMatchCounts.ToDictionary(m => m.Name, m => m.Matches);
            for (int i = 0; i < cards; i++)
            {
                byTracker[i] += seen.Contains(names[i]) ? 1 : 0;
                byDetector[i] += found.Contains(names[i]) ? 1 : 0;
                if (seen.Contains(names[i]) && found.Contains(names[i]))
                {
                    continue;
                }

                // The position in the vote list is taken as the rank, so index 0 prints as rank 1,
                // and -1 means the card is not in the list at all.
                int rank = votes.FindIndex(v => v.Name == names[i]);
                string place = rank < 0 ? "not in the top 40" : $"rank {rank + 1}, {votes[rank].Votes} votes";
                string match = matched.TryGetValue(names[i], out int m) ? $"{m} own matches" : "not matched";
                Console.WriteLine($"frame {f}: {names[i]} {(seen.Contains(names[i]) ? "tracker yes" : "tracker no")}, "
                    + $"{(found.Contains(names[i]) ? "detector yes" : "detector no")}; {place}; {match}; "
                    + $"16th has {(votes.Count >= 16 ? votes[15].Votes : 0)} votes, the best {votes[0].Votes}");
            }
        }

        // Each bracketed list follows the order of the names, so with 25 frames an entry of 25
        // means that card was found in every one.
        Console.WriteLine($"{set.Targets.Count} targets, {cards} cards: found by the tracker [{string.Join(" ", byTracker)}], by the detector "
            + $"[{string.Join(" ", byDetector)}] of {frames} frames each ({string.Join(" ", names)}); detector medians: features "
            + $"{Median(stages, 0):0.0} ms, choosing {Median(stages, 1):0.0} ms, matching {Median(stages, 2):0.0} ms, fitting {Median(stages, 3):0.0} ms, "
            + $"{Median(stages, 4):0} candidates");
    }
}
