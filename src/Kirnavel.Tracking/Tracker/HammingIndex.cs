using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// Exact nearest neighbours of 256-bit ORB descriptors among the features of a few candidate targets (the
/// vocabulary picks them among many). For each query it keeps the nearest feature of every target and that target's
/// own second nearest, so a look-alike on another card does not cancel the right card's match.
/// </summary>
internal sealed class HammingIndex
{
    private const int Words = 4;
    /// <summary>
    /// A first look at 64 of the 256 bits: 39 in 40 strangers differ in more of them and stop here. Right matches lie
    /// closer; the few lost are outweighed by the distant second neighbours that no longer veto good matches (measured
    /// on the HD set: 1 % more right matches than comparing every row in full, 2.6 % of rows compared in full).
    /// </summary>
    private const int FirstLookLimit = 22;
    /// <summary>Each target's descriptors, the first words bit by bit for the first look, and the features' places.</summary>
    private readonly ulong[][] words;
    private readonly ulong[][] planes;
    private readonly KeyPoint[][] points;

    /// <summary>An index over the targets' own arrays: nothing is copied, so a new set of candidates each frame costs nothing.</summary>
    public HammingIndex(IReadOnlyList<ImageTarget> targets)
    {
        Targets = targets;
        words = targets.Select(t => t.DescriptorWords).ToArray();
        planes = targets.Select(t => t.FirstWordPlanes).ToArray();
        points = targets.Select(t => t.KeyPoints).ToArray();
        Rows = targets.Sum(t => t.FeatureCount);
    }

    public IReadOnlyList<ImageTarget> Targets { get; }

    public int Rows { get; }

    /// <summary>A query's nearest feature on one target, with that target's second nearest distance (int.MaxValue when none was met).</summary>
    public readonly record struct Match(int Target, int Feature, int Distance, int SecondDistance);

    public static ulong[] Words256(Mat descriptors)
    {
        var bytes = descriptors.Rows == 0 ? Array.Empty<byte>() : MatBytes.ToArray(descriptors);
        return MemoryMarshal.Cast<byte, ulong>(bytes).ToArray();
    }

    /// <summary>For each query descriptor, the nearest matches on at most <paramref name="perQuery"/> targets, nearest first.</summary>
    public Match[][] Nearest(ulong[] query, int perQuery)
    {
        int count = query.Length / Words;
        var result = new Match[count][];
        Parallel.For(0, (count + Chunk - 1) / Chunk, c =>
        {
            int from = c * Chunk, to = Math.Min(count, from + Chunk);
            var best = new Match[(to - from) * perQuery];
            var filled = new int[to - from];
            // Target by target for a chunk of queries: one target's rows stay in the core's cache while all of the
            // chunk's queries look through them.
            for (int target = 0; target < Targets.Count; target++)
            {
                for (int q = from; q < to; q++)
                {
                    var m = NearestOn(query, q, target);
                    if (m.Feature >= 0)
                    {
                        filled[q - from] = Keep(best.AsSpan((q - from) * perQuery, perQuery), filled[q - from], m);
                    }
                }
            }

            for (int q = from; q < to; q++)
            {
                result[q] = best.AsSpan((q - from) * perQuery, filled[q - from]).ToArray();
            }
        });
        return result;
    }

    /// <summary>Queries matched together against one target at a time.</summary>
    private const int Chunk = 32;

    /// <summary>A query's nearest on one target with that target's own second nearest; Feature -1 when none passed the first look.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    [SkipLocalsInit]
    private unsafe Match NearestOn(ulong[] query, int q, int target)
    {
        ulong a0 = query[q * 4], a1 = query[q * 4 + 1], a2 = query[q * 4 + 2], a3 = query[q * 4 + 3];
        int b = int.MaxValue, second = int.MaxValue, bestRow = -1;
        Span<Vector256<ulong>> masks = stackalloc Vector256<ulong>[64];
        BitPlanes.QueryMasks(a0, masks);
        var spots = points[target];
        int end = spots.Length;
        fixed (ulong* start = words[target])
        fixed (ulong* planes = this.planes[target])
        fixed (Vector256<ulong>* mask = masks)
        {
            for (int block = 0; block < end; block += BitPlanes.BlockRows)
            {
                // Only the rows that pass the first look are compared in full.
                var within = BitPlanes.Within(planes + block / BitPlanes.BlockRows * BitPlanes.BlockWords, mask, FirstLookLimit);
                for (int lane = 0; lane < 4; lane++)
                {
                    int first = block + lane * 64;
                    ulong pass = first >= end ? 0 : within.GetElement(lane) & (end - first >= 64 ? ulong.MaxValue : (1UL << (end - first)) - 1);
                    while (pass != 0)
                    {
                        int row = first + BitOperations.TrailingZeroCount(pass);
                        pass &= pass - 1;
                        ulong* t = start + row * 4;
                        int d = BitOperations.PopCount(a0 ^ t[0]) + BitOperations.PopCount(a1 ^ t[1])
                                + BitOperations.PopCount(a2 ^ t[2]) + BitOperations.PopCount(a3 ^ t[3]);
                        if (d >= second)
                        {
                            continue;
                        }

                        if (d < b)
                        {
                            if (bestRow < 0 || Apart(spots, row, bestRow))
                            {
                                second = b;
                            }

                            b = d;
                            bestRow = row;
                        }
                        else if (Apart(spots, row, bestRow))
                        {
                            second = d;
                        }
                    }
                }
            }
        }

        return new Match(target, bestRow, b, second);
    }

    /// <summary>Keeps the nearest few, nearest first (insertion into a tiny array); returns how many it holds.</summary>
    private static int Keep(Span<Match> best, int filled, Match m)
    {
        int at = filled;
        while (at > 0 && best[at - 1].Distance > m.Distance)
        {
            if (at < best.Length)
            {
                best[at] = best[at - 1];
            }

            at--;
        }

        if (at < best.Length)
        {
            best[at] = m;
            return Math.Min(best.Length, filled + 1);
        }

        return filled;
    }

    /// <summary>
    /// A target's features of one spot, taken at several scales and slants, look alike by design; the ratio test
    /// asks whether the card has a rival spot, so a second nearest counts only where it lies elsewhere on the card.
    /// </summary>
    private static bool Apart(KeyPoint[] spots, int row, int other)
    {
        float dx = spots[row].Pt.X - spots[other].Pt.X, dy = spots[row].Pt.Y - spots[other].Pt.Y;
        return dx * dx + dy * dy > SameSpot * SameSpot;
    }

    /// <summary>Reference pixels within which two features are taken to be of one spot (2 % of a 400 px reference).</summary>
    private const float SameSpot = 8;
}
