using System.Numerics;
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
    internal static int FirstLookLimit = 24;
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
    private unsafe Match NearestOn(ulong[] query, int q, int target)
    {
        ulong a0 = query[q * 4], a1 = query[q * 4 + 1], a2 = query[q * 4 + 2], a3 = query[q * 4 + 3];
        int b = int.MaxValue, second = int.MaxValue, bestRow = -1;
        fixed (ulong* start = train)
        fixed (ulong* first = firstWords)
        {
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
        }

        return bestRow < 0 ? new Match(target, -1, b, second) : new Match(target, local[bestRow], b, second);
    }

    /// <summary>Bit i set where row i of the <paramref name="n"/> (at most 64) is within the first look's limit.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static unsafe ulong FirstLook(ulong* f, int n, ulong a0)
    {
        ulong pass = 0;
        int i = 0;
        if (Avx2.IsSupported)
        {
            // Eight rows at a time: popcounts of each byte from a table of nibbles, summed per row.
            var nibbles = Vector256.Create((byte)0, 1, 1, 2, 1, 2, 2, 3, 1, 2, 2, 3, 2, 3, 3, 4, 0, 1, 1, 2, 1, 2, 2, 3, 1, 2, 2, 3, 2, 3, 3, 4);
            var low = Vector256.Create((byte)0x0F);
            var query = Vector256.Create(a0).AsByte();
            var limit = Vector256.Create((long)FirstLookLimit + 1);
            for (; i + 8 <= n; i += 8)
            {
                var v = Avx.LoadVector256((byte*)(f + i)) ^ query;
                var u = Avx.LoadVector256((byte*)(f + i + 4)) ^ query;
                var cv = Avx2.Shuffle(nibbles, v & low) + Avx2.Shuffle(nibbles, Avx2.ShiftRightLogical(v.AsUInt16(), 4).AsByte() & low);
                var cu = Avx2.Shuffle(nibbles, u & low) + Avx2.Shuffle(nibbles, Avx2.ShiftRightLogical(u.AsUInt16(), 4).AsByte() & low);
                var dv = Avx2.SumAbsoluteDifferences(cv, Vector256<byte>.Zero).AsInt64();
                var du = Avx2.SumAbsoluteDifferences(cu, Vector256<byte>.Zero).AsInt64();
                uint bits = (uint)Avx.MoveMask(Avx2.CompareGreaterThan(limit, dv).AsDouble()) | ((uint)Avx.MoveMask(Avx2.CompareGreaterThan(limit, du).AsDouble()) << 4);
                pass |= (ulong)bits << i;
            }
        }

        // Without a branch per row: few pass, but which ones no predictor can guess.
        for (; i < n; i++)
        {
            pass |= (ulong)((uint)(BitOperations.PopCount(a0 ^ f[i]) - FirstLookLimit - 1) >> 31) << i;
        }

        return pass;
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
    private bool Apart(int row, int other)
    {
        float dx = x[row] - x[other], dy = y[row] - y[other];
        return dx * dx + dy * dy > SameSpot * SameSpot;
    }

    /// <summary>Reference pixels within which two features are taken to be of one spot (2 % of a 400 px reference).</summary>
    private const float SameSpot = 8;
}
