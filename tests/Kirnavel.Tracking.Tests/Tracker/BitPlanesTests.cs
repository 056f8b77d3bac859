using System.Numerics;
using System.Runtime.Intrinsics;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.Tracking.Tests.Tracker;

public class BitPlanesTests
{
    /// <summary>
    /// Rows that end inside a lane, on a block's edge and just past it; limits from none to every distance. The rows'
    /// first words lie at every distance from the query, so a wrong carry in the counters shows as a row let through or
    /// turned away.
    /// </summary>
    [Theory]
    [InlineData(1, 22)]
    [InlineData(100, 0)]
    [InlineData(256, 22)]
    [InlineData(257, 32)]
    [InlineData(700, 22)]
    [InlineData(700, 64)]
    public unsafe void The_first_look_passes_exactly_the_rows_within_the_limit_of_the_query(int rows, int limit)
    {
        var random = new Random(rows * 100 + limit);
        ulong query = NextWord(random);
        var words = new ulong[rows * 4];
        for (int r = 0; r < rows; r++)
        {
            // Flip a chosen number of the query's bits: distances from 0 to 64 all occur.
            ulong word = query;
            foreach (int bit in Enumerable.Range(0, 64).OrderBy(_ => random.Next()).Take(r % 65))
            {
                word ^= 1UL << bit;
            }

            words[r * 4] = word;
            words[r * 4 + 1] = NextWord(random);
        }

        var planes = BitPlanes.Make(words, rows);
        var masks = new Vector256<ulong>[64];
        BitPlanes.QueryMasks(query, masks);
        fixed (ulong* p = planes)
        fixed (Vector256<ulong>* m = masks)
        {
            for (int block = 0; block * BitPlanes.BlockRows < rows; block++)
            {
                var within = BitPlanes.Within(p + block * BitPlanes.BlockWords, m, limit);
                for (int r = block * BitPlanes.BlockRows; r < Math.Min(rows, (block + 1) * BitPlanes.BlockRows); r++)
                {
                    int local = r - block * BitPlanes.BlockRows;
                    bool passed = (within.GetElement(local / 64) >> (local % 64) & 1) != 0;
                    Assert.True(passed == (BitOperations.PopCount(query ^ words[r * 4]) <= limit), $"row {r} at distance {BitOperations.PopCount(query ^ words[r * 4])}");
                }
            }
        }
    }

    private static ulong NextWord(Random random) => (ulong)random.NextInt64() ^ ((ulong)random.Next() << 63);
}
