using System.Numerics;
using System.Runtime.InteropServices;
using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// Brute-force nearest neighbours of 256-bit ORB descriptors over the features of many targets at once, with
/// hardware popcount and the queries spread over cores. The OpenCV brute-force matcher of this build ran about
/// ten times slower on the same data.
/// </summary>
internal sealed class HammingIndex
{
    private const int Words = 4;
    private readonly ulong[] train;
    private readonly int[] owner;
    private readonly int[] local;

    public HammingIndex(IReadOnlyList<ImageTarget> targets)
    {
        Targets = targets;
        int total = targets.Sum(t => t.FeatureCount);
        train = new ulong[total * Words];
        owner = new int[total];
        local = new int[total];
        int row = 0;
        for (int t = 0; t < targets.Count; t++)
        {
            var words = targets[t].DescriptorWords;
            Array.Copy(words, 0, train, row * Words, words.Length);
            for (int i = 0; i < targets[t].FeatureCount; i++, row++)
            {
                owner[row] = t;
                local[row] = i;
            }
        }
    }

    public IReadOnlyList<ImageTarget> Targets { get; }

    public readonly record struct Match(int Target, int Feature, int Distance, int SecondDistance);

    public static ulong[] Words256(Mat descriptors)
    {
        var bytes = descriptors.Rows == 0 ? Array.Empty<byte>() : MatBytes.ToArray(descriptors);
        return MemoryMarshal.Cast<byte, ulong>(bytes).ToArray();
    }

    /// <summary>For each query descriptor, its nearest train feature and the distance of the second nearest.</summary>
    public Match[] Nearest(ulong[] query)
    {
        int count = query.Length / Words;
        var result = new Match[count];
        const int chunkSize = 32;
        Parallel.For(0, (count + chunkSize - 1) / chunkSize, chunk =>
        {
            int end = Math.Min(count, chunk * chunkSize + chunkSize);
            for (int q = chunk * chunkSize; q < end; q++)
            {
                result[q] = NearestOne(query, q);
            }
        });
        return result;
    }

    private unsafe Match NearestOne(ulong[] query, int q)
    {
        ulong a0 = query[q * 4], a1 = query[q * 4 + 1], a2 = query[q * 4 + 2], a3 = query[q * 4 + 3];
        int best = int.MaxValue, second = int.MaxValue, bestRow = -1;
        int rows = owner.Length;
        fixed (ulong* start = train)
        {
            ulong* t = start;
            for (int r = 0; r < rows; r++, t += 4)
            {
                int d = BitOperations.PopCount(a0 ^ t[0]) + BitOperations.PopCount(a1 ^ t[1])
                        + BitOperations.PopCount(a2 ^ t[2]) + BitOperations.PopCount(a3 ^ t[3]);
                if (d < second)
                {
                    if (d < best)
                    {
                        second = best;
                        best = d;
                        bestRow = r;
                    }
                    else
                    {
                        second = d;
                    }
                }
            }
        }

        return bestRow < 0 ? new Match(-1, -1, int.MaxValue, int.MaxValue) : new Match(owner[bestRow], local[bestRow], best, second);
    }
}
