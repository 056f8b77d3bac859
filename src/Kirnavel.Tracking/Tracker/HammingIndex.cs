using System.Numerics;
using System.Runtime.InteropServices;
using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// Nearest neighbours of 256-bit ORB descriptors among the features of many targets: a multi-probe locality-
/// sensitive hash (several tables, each keyed on a fixed handful of descriptor bits, probed at the key and at every
/// key one bit away), so a query compares with the few hundred features that share bits with it instead of all of
/// them, and the cost grows far slower than the number of targets. For each query it keeps the nearest feature of
/// every target it meets and that target's own second nearest, so a look-alike on another card does not cancel the
/// right card's match.
/// </summary>
internal sealed class HammingIndex
{
    private const int Words = 4;
    private const int Tables = 10;
    private const int KeyBits = 16;
    /// <summary>
    /// A first look at 64 of the 256 bits: a pair farther than this there is almost never within the match
    /// distance over all bits (about 1 in 100 right matches is lost), while three in four strangers stop here.
    /// </summary>
    private const int FirstWordLimit = 26;
    private readonly ulong[] train;
    /// <summary>Each row's first descriptor word, packed, for the first look.</summary>
    private readonly ulong[] firstWords;
    private readonly int[] owner;
    private readonly int[] local;
    /// <summary>Each row's place on its reference image.</summary>
    private readonly float[] x, y;
    private readonly int[][] keyBits = new int[Tables][];
    /// <summary>Per table: rows sorted by key, and where each key's rows start.</summary>
    private readonly int[][] rowsByKey = new int[Tables][];
    private readonly int[][] keyStart = new int[Tables][];

    public HammingIndex(IReadOnlyList<ImageTarget> targets)
    {
        Targets = targets;
        int total = targets.Sum(t => t.FeatureCount);
        train = new ulong[total * Words];
        owner = new int[total];
        local = new int[total];
        x = new float[total];
        y = new float[total];
        int row = 0;
        for (int t = 0; t < targets.Count; t++)
        {
            var words = targets[t].DescriptorWords;
            Array.Copy(words, 0, train, row * Words, words.Length);
            for (int i = 0; i < targets[t].FeatureCount; i++, row++)
            {
                owner[row] = t;
                local[row] = i;
                x[row] = targets[t].KeyPoints[i].Pt.X;
                y[row] = targets[t].KeyPoints[i].Pt.Y;
            }
        }

        firstWords = new ulong[total];
        for (int r = 0; r < total; r++)
        {
            firstWords[r] = train[r * Words];
        }

        // Fixed bits, so the same targets always give the same index.
        var random = new Random(1234);
        for (int table = 0; table < Tables; table++)
        {
            keyBits[table] = Enumerable.Range(0, 256).OrderBy(_ => random.Next()).Take(KeyBits).ToArray();
            var keys = new int[total];
            var counts = new int[(1 << KeyBits) + 1];
            for (int r = 0; r < total; r++)
            {
                keys[r] = Key(train, r, keyBits[table]);
                counts[keys[r] + 1]++;
            }

            for (int k = 0; k < 1 << KeyBits; k++)
            {
                counts[k + 1] += counts[k];
            }

            keyStart[table] = (int[])counts.Clone();
            var rows = new int[total];
            for (int r = 0; r < total; r++)
            {
                rows[counts[keys[r]]++] = r;
            }

            rowsByKey[table] = rows;
        }
    }

    public IReadOnlyList<ImageTarget> Targets { get; }

    public int Rows => owner.Length;

    /// <summary>A query's nearest feature on one target, with that target's second nearest distance (int.MaxValue when none was met).</summary>
    public readonly record struct Match(int Target, int Feature, int Distance, int SecondDistance);

    public static ulong[] Words256(Mat descriptors)
    {
        var bytes = descriptors.Rows == 0 ? Array.Empty<byte>() : MatBytes.ToArray(descriptors);
        return MemoryMarshal.Cast<byte, ulong>(bytes).ToArray();
    }

    /// <summary>
    /// Below this many stored features (about 25 targets) every query compares with all of them: a straight scan
    /// through memory is exact and as fast as the hash's scattered reads.
    /// </summary>
    public const int ExactBelow = 40_000;

    /// <summary>For each query descriptor, the nearest matches on at most <paramref name="perQuery"/> targets, nearest first.</summary>
    public Match[][] Nearest(ulong[] query, int perQuery)
    {
        var options = new ParallelOptions();
        if (Rows < ExactBelow)
        {
            return NearestExact(query, perQuery, options);
        }

        int count = query.Length / Words;
        var result = new Match[count][];
        const int chunkSize = 32;
        Parallel.For(0, (count + chunkSize - 1) / chunkSize, options, () => new Scratch(Rows, Targets.Count), (chunk, _, scratch) =>
        {
            int end = Math.Min(count, chunk * chunkSize + chunkSize);
            for (int q = chunk * chunkSize; q < end; q++)
            {
                result[q] = NearestOne(query, q, perQuery, scratch);
            }

            return scratch;
        }, _ => { });
        return result;
    }

    private Match[][] NearestExact(ulong[] query, int perQuery, ParallelOptions options)
    {
        int count = query.Length / Words;
        var result = new Match[count][];
        Parallel.For(0, (count + 31) / 32, options, chunk =>
        {
            var best = new Match[Targets.Count];
            for (int q = chunk * 32, end = Math.Min(count, chunk * 32 + 32); q < end; q++)
            {
                result[q] = NearestExactOne(query, q, perQuery, best);
            }
        });
        return result;
    }

    private unsafe Match[] NearestExactOne(ulong[] query, int q, int perQuery, Match[] best)
    {
        ulong a0 = query[q * 4], a1 = query[q * 4 + 1], a2 = query[q * 4 + 2], a3 = query[q * 4 + 3];
        int row = 0;
        fixed (ulong* start = train)
        fixed (ulong* first = firstWords)
        {
            // Rows are stored target by target, so each target's nearest and second nearest come from one run.
            for (int target = 0; target < Targets.Count; target++)
            {
                int b = int.MaxValue, second = int.MaxValue, bestRow = -1;
                for (int end = row + Targets[target].FeatureCount; row < end; row++)
                {
                    int d0 = BitOperations.PopCount(a0 ^ first[row]);
                    if (d0 > FirstWordLimit)
                    {
                        continue;
                    }

                    ulong* t = start + row * 4;
                    int d = d0 + BitOperations.PopCount(a1 ^ t[1]) + BitOperations.PopCount(a2 ^ t[2]) + BitOperations.PopCount(a3 ^ t[3]);
                    if (d < second)
                    {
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

                best[target] = bestRow < 0 ? new Match(target, -1, int.MaxValue, int.MaxValue) : new Match(target, local[bestRow], b, second);
            }
        }

        return best.Where(m => m.Feature >= 0).OrderBy(m => m.Distance).Take(perQuery).ToArray();
    }

    private sealed class Scratch
    {
        public Scratch(int rows, int targets)
        {
            Seen = new int[rows];
            Best = new int[targets];
            Second = new int[targets];
            BestRow = new int[targets];
            Array.Fill(Best, int.MaxValue);
            Array.Fill(Second, int.MaxValue);
        }

        /// <summary>The query (plus one) that last compared with each row, so a row met in several tables counts once.</summary>
        public int[] Seen { get; }

        public int[] Best { get; }

        public int[] Second { get; }

        public int[] BestRow { get; }

        public List<int> Touched { get; } = new();
    }

    private unsafe Match[] NearestOne(ulong[] query, int q, int perQuery, Scratch s)
    {
        ulong a0 = query[q * 4], a1 = query[q * 4 + 1], a2 = query[q * 4 + 2], a3 = query[q * 4 + 3];
        int stamp = q + 1;
        fixed (ulong* t = train)
        {
            for (int table = 0; table < Tables; table++)
            {
                int key = Key(query, q, keyBits[table]);
                var start = keyStart[table];
                var rows = rowsByKey[table];
                for (int probe = -1; probe < KeyBits; probe++)
                {
                    int k = probe < 0 ? key : key ^ (1 << probe);
                    for (int i = start[k], end = start[k + 1]; i < end; i++)
                    {
                        int r = rows[i];
                        if (s.Seen[r] == stamp)
                        {
                            continue;
                        }

                        s.Seen[r] = stamp;
                        ulong* p = t + r * 4;
                        int d = BitOperations.PopCount(a0 ^ p[0]) + BitOperations.PopCount(a1 ^ p[1])
                                + BitOperations.PopCount(a2 ^ p[2]) + BitOperations.PopCount(a3 ^ p[3]);
                        int target = owner[r];
                        if (s.Best[target] == int.MaxValue && s.Second[target] == int.MaxValue)
                        {
                            s.Touched.Add(target);
                        }

                        if (d < s.Best[target])
                        {
                            if (s.Best[target] == int.MaxValue || Apart(r, s.BestRow[target]))
                            {
                                s.Second[target] = s.Best[target];
                            }

                            s.Best[target] = d;
                            s.BestRow[target] = r;
                        }
                        else if (d < s.Second[target] && Apart(r, s.BestRow[target]))
                        {
                            s.Second[target] = d;
                        }
                    }
                }
            }
        }

        var matches = new Match[Math.Min(perQuery, s.Touched.Count)];
        int filled = 0;
        foreach (int target in s.Touched)
        {
            var m = new Match(target, local[s.BestRow[target]], s.Best[target], s.Second[target]);
            // Keep the nearest few, nearest first (insertion into a tiny array).
            int at = filled;
            while (at > 0 && matches[at - 1].Distance > m.Distance)
            {
                if (at < matches.Length)
                {
                    matches[at] = matches[at - 1];
                }

                at--;
            }

            if (at < matches.Length)
            {
                matches[at] = m;
                filled = Math.Min(matches.Length, filled + 1);
            }

            s.Best[target] = int.MaxValue;
            s.Second[target] = int.MaxValue;
        }

        s.Touched.Clear();
        return matches;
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

    private static int Key(ulong[] words, int row, int[] bits)
    {
        int key = 0;
        int baseIndex = row * Words;
        for (int j = 0; j < bits.Length; j++)
        {
            int b = bits[j];
            key |= (int)((words[baseIndex + (b >> 6)] >> (b & 63)) & 1UL) << j;
        }

        return key;
    }
}
