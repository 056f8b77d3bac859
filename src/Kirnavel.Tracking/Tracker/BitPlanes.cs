using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// The first 64 bits of a target's descriptors stored bit by bit across blocks of 256 rows: plane j of a block holds
/// bit j of each of its rows. The distances of a query's first word to a whole block then add up as counters kept bit
/// by bit (carry-save adders), a few logic operations a plane for 256 rows at once, about half the work of counting
/// the bits of each row.
/// </summary>
internal static class BitPlanes
{
    public const int BlockRows = 256;

    /// <summary>Words (64-bit) a block takes: 64 planes of four lanes.</summary>
    public const int BlockWords = 64 * 4;

    /// <summary>The planes of the first words of <paramref name="count"/> descriptors of four words each; rows past the end are zero.</summary>
    public static ulong[] Make(ulong[] descriptorWords, int count)
    {
        int blocks = (count + BlockRows - 1) / BlockRows;
        var planes = new ulong[blocks * BlockWords];
        for (int row = 0; row < count; row++)
        {
            ulong word = descriptorWords[row * 4];
            int block = row / BlockRows, lane = row % BlockRows / 64, bit = row % 64;
            while (word != 0)
            {
                int j = System.Numerics.BitOperations.TrailingZeroCount(word);
                word &= word - 1;
                planes[block * BlockWords + j * 4 + lane] |= 1UL << bit;
            }
        }

        return planes;
    }

    /// <summary>Each plane's mask for a query's first word: all ones where the query's bit is set.</summary>
    public static void QueryMasks(ulong first, Span<Vector256<ulong>> masks)
    {
        for (int j = 0; j < 64; j++)
        {
            masks[j] = Vector256.Create(0UL - ((first >> j) & 1));
        }
    }

    /// <summary>The rows of one block whose first word lies within <paramref name="limit"/> bits of the query's, as four 64-row masks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static unsafe Vector256<ulong> Within(ulong* block, Vector256<ulong>* masks, int limit)
    {
        var p = (Vector256<ulong>*)block;
        Vector256<ulong> ones = default, twos = default, fours = default, eights = default;
        var s0 = Sixteen(p, masks, ref ones, ref twos, ref fours, ref eights);
        var s1 = Sixteen(p + 16, masks + 16, ref ones, ref twos, ref fours, ref eights);
        var s2 = Sixteen(p + 32, masks + 32, ref ones, ref twos, ref fours, ref eights);
        var s3 = Sixteen(p + 48, masks + 48, ref ones, ref twos, ref fours, ref eights);

        // The four sixteens counted: b0 + 2 b1 + 4 b2.
        var u = s0 ^ s1;
        var high = (s0 & s1) | (u & s2);
        var low = u ^ s2;
        var carry = low & s3;
        var b0 = low ^ s3;
        var b1 = high ^ carry;
        var b2 = high & carry;
        // The distance's bits, highest first, compared with limit + 1: less where a higher bit is below it and all above agree.
        int bound = limit + 1;
        var less = Vector256<ulong>.Zero;
        var equal = Vector256<ulong>.AllBitsSet;
        Compare(b2, bound >> 6 & 1, ref less, ref equal);
        Compare(b1, bound >> 5 & 1, ref less, ref equal);
        Compare(b0, bound >> 4 & 1, ref less, ref equal);
        Compare(eights, bound >> 3 & 1, ref less, ref equal);
        Compare(fours, bound >> 2 & 1, ref less, ref equal);
        Compare(twos, bound >> 1 & 1, ref less, ref equal);
        Compare(ones, bound & 1, ref less, ref equal);
        return less;
    }

    /// <summary>One bit of the distances against the bound's, highest first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Compare(Vector256<ulong> bit, int boundBit, ref Vector256<ulong> less, ref Vector256<ulong> equal)
    {
        if (boundBit != 0)
        {
            less |= Vector256.AndNot(equal, bit);
            equal &= bit;
        }
        else
        {
            equal = Vector256.AndNot(equal, bit);
        }
    }

    /// <summary>Sixteen planes added to the counters (Harley and Seal's scheme); returns the sixteens carried out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe Vector256<ulong> Sixteen(Vector256<ulong>* p, Vector256<ulong>* masks, ref Vector256<ulong> ones, ref Vector256<ulong> twos,
        ref Vector256<ulong> fours, ref Vector256<ulong> eights)
    {
        Csa(out var twosA, ref ones, p[0] ^ masks[0], p[1] ^ masks[1]);
        Csa(out var twosB, ref ones, p[2] ^ masks[2], p[3] ^ masks[3]);
        Csa(out var foursA, ref twos, twosA, twosB);
        Csa(out twosA, ref ones, p[4] ^ masks[4], p[5] ^ masks[5]);
        Csa(out twosB, ref ones, p[6] ^ masks[6], p[7] ^ masks[7]);
        Csa(out var foursB, ref twos, twosA, twosB);
        Csa(out var eightsA, ref fours, foursA, foursB);
        Csa(out twosA, ref ones, p[8] ^ masks[8], p[9] ^ masks[9]);
        Csa(out twosB, ref ones, p[10] ^ masks[10], p[11] ^ masks[11]);
        Csa(out foursA, ref twos, twosA, twosB);
        Csa(out twosA, ref ones, p[12] ^ masks[12], p[13] ^ masks[13]);
        Csa(out twosB, ref ones, p[14] ^ masks[14], p[15] ^ masks[15]);
        Csa(out foursB, ref twos, twosA, twosB);
        Csa(out var eightsB, ref fours, foursA, foursB);
        Csa(out var sixteens, ref eights, eightsA, eightsB);
        return sixteens;
    }

    /// <summary>A carry-save adder: adds a and b to the bits in <paramref name="sum"/>, the carries out in <paramref name="carry"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Csa(out Vector256<ulong> carry, ref Vector256<ulong> sum, Vector256<ulong> a, Vector256<ulong> b)
    {
        var u = sum ^ a;
        carry = (sum & a) | (u & b);
        sum = u ^ b;
    }
}
