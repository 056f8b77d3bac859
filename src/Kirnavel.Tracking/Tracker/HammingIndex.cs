using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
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
    /// A first look at 64 of the 256 bits: a pair farther than this there is almost never within the match
    /// distance over all bits (about 1 in 100 right matches is lost), while three in four strangers stop here.
    /// </summary>
    private const int FirstWordLimit = 26;
    private readonly ulong[] train;
    /// <summary>Each row's first descriptor word, packed, for the first look.</summary>
    private readonly ulong[] firstWords;
    private readonly int[] local;
    /// <summary>Where each target's rows start (one past the last target's at the end).</summary>
    private readonly int[] targetStart;
    /// <summary>Each row's place on its reference image.</summary>
    private readonly float[] x, y;

    public HammingIndex(IReadOnlyList<ImageTarget> targets)
    {
        Targets = targets;
        int total = targets.Sum(t => t.FeatureCount);
        train = new ulong[total * Words];
        firstWords = new ulong[total];
        local = new int[total];
        x = new float[total];
        y = new float[total];
        targetStart = new int[targets.Count + 1];
        int row = 0;
        for (int t = 0; t < targets.Count; t++)
        {
            targetStart[t] = row;
            var words = targets[t].DescriptorWords;
            Array.Copy(words, 0, train, row * Words, words.Length);
            for (int i = 0; i < targets[t].FeatureCount; i++, row++)
            {
                firstWords[row] = words[i * Words];
                local[row] = i;
                x[row] = targets[t].KeyPoints[i].Pt.X;
                y[row] = targets[t].KeyPoints[i].Pt.Y;
            }
        }

        targetStart[targets.Count] = row;
    }

    public IReadOnlyList<ImageTarget> Targets { get; }

    public int Rows => local.Length;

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
        const int chunk = 32;
        Parallel.For(0, (count + chunk - 1) / chunk, c =>
        {
            var best = new Match[perQuery];
            for (int q = c * chunk, end = Math.Min(count, c * chunk + chunk); q < end; q++)
            {
                result[q] = NearestOne(query, q, best);
            }
        });
        return result;
    }

    // Optimised from the first search: left to tiered compilation, the first seconds of searches ran this loop's
    // unoptimised code at several times the cost, and the app searches most in its first seconds.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe Match[] NearestOne(ulong[] query, int q, Match[] best)
    {
        ulong a0 = query[q * 4], a1 = query[q * 4 + 1], a2 = query[q * 4 + 2], a3 = query[q * 4 + 3];
        int filled = 0;
        fixed (ulong* start = train)
        fixed (ulong* first = firstWords)
        {
            // Rows are stored target by target, so each target's nearest and second nearest come from one run.
            for (int target = 0; target < Targets.Count; target++)
            {
                int b = int.MaxValue, second = int.MaxValue, bestRow = -1;
                for (int block = targetStart[target], end = targetStart[target + 1]; block < end; block += 64)
                {
                    // Only the rows that pass the first look are compared in full.
                    int n = Math.Min(64, end - block);
                    ulong pass = FirstLook(first + block, n, a0);

                    while (pass != 0)
                    {
                        int row = block + BitOperations.TrailingZeroCount(pass);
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
                            if (bestRow < 0 || Apart(row, bestRow))
                            {
                                second = b;
                            }

                            b = d;
                            bestRow = row;
                        }
                        else if (Apart(row, bestRow))
                        {
                            second = d;
                        }
                    }
                }

                if (bestRow >= 0)
                {
                    filled = Keep(best, filled, new Match(target, local[bestRow], b, second));
                }
            }
        }

        return best.AsSpan(0, filled).ToArray();
    }

    /// <summary>Bit i set where row i of the <paramref name="n"/> (at most 64) is within the first look's limit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe ulong FirstLook(ulong* f, int n, ulong a0)
    {
        ulong pass = 0;
        int i = 0;
        if (Avx2.IsSupported)
        {
            // Four rows at once: popcounts of each byte from a table of nibbles, summed per row.
            var nibbles = Vector256.Create((byte)0, 1, 1, 2, 1, 2, 2, 3, 1, 2, 2, 3, 2, 3, 3, 4, 0, 1, 1, 2, 1, 2, 2, 3, 1, 2, 2, 3, 2, 3, 3, 4);
            var low = Vector256.Create((byte)0x0F);
            var query = Vector256.Create(a0);
            var limit = Vector256.Create((long)FirstWordLimit + 1);
            for (; i + 4 <= n; i += 4)
            {
                var v = Avx.LoadVector256(f + i) ^ query;
                var counts = Avx2.Shuffle(nibbles, v.AsByte() & low) + Avx2.Shuffle(nibbles, Avx2.ShiftRightLogical(v.AsUInt16(), 4).AsByte() & low);
                var distances = Avx2.SumAbsoluteDifferences(counts, Vector256<byte>.Zero).AsInt64();
                pass |= (ulong)(uint)Avx.MoveMask(Avx2.CompareGreaterThan(limit, distances).AsDouble()) << i;
            }
        }

        // Without a branch per row: one in four passes, which no predictor can guess.
        for (; i < n; i++)
        {
            pass |= (ulong)((uint)(BitOperations.PopCount(a0 ^ f[i]) - FirstWordLimit - 1) >> 31) << i;
        }

        return pass;
    }

    /// <summary>Keeps the nearest few, nearest first (insertion into a tiny array); returns how many it holds.</summary>
    private static int Keep(Match[] best, int filled, Match m)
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
    private bool Apart(int row, int other)
    {
        float dx = x[row] - x[other], dy = y[row] - y[other];
        return dx * dx + dy * dy > SameSpot * SameSpot;
    }

    /// <summary>Reference pixels within which two features are taken to be of one spot (2 % of a 400 px reference).</summary>
    private const float SameSpot = 8;
}
