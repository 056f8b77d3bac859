using System.Buffers.Binary;

namespace Kirnavel.Engine.Content;

/// <summary>
/// Checks a PNG's chunk layout before a decoder sees it. Decoders size their buffers from the lengths chunks
/// declare, so a damaged length in a file of a few kilobytes could otherwise make them allocate gigabytes; and
/// they size the picture from the image header, so one whose compressed data could never fill it is refused too.
/// </summary>
public static class PngHeader
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    // Deflate packs at most 1032 bytes into one; a little more leaves room for the stream's own framing.
    private const long MAX_DEFLATE_RATIO = 1100;

    /// <summary>
    /// True (with the image size) when the data is a PNG whose chunks all fit inside it, begin with IHDR, end with
    /// IEND and declare a size of at most <paramref name="maxSide"/> on each side.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, int maxSide, out int width, out int height, out string why)
    {
        width = height = 0;
        if (data.Length < Signature.Length + 25 || !data[..Signature.Length].SequenceEqual(Signature))
        {
            why = "not a PNG image";
            return false;
        }

        int at = Signature.Length;
        bool first = true;
        long rowBits = 0;
        long compressed = 0;
        while (at + 12 <= data.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            var type = data.Slice(at + 4, 4);
            if (length > (uint)(data.Length - at - 12))
            {
                why = $"a chunk declares {length} bytes, more than the file holds";
                return false;
            }

            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13)
                {
                    why = "the image header is missing";
                    return false;
                }

                width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8)..]), int.MaxValue);
                height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[(at + 12)..]), int.MaxValue);
                if (width < 1 || height < 1)
                {
                    why = $"{width}x{height} has no pixels";
                    return false;
                }

                if (width > maxSide || height > maxSide)
                {
                    why = $"{width}x{height} is larger than allowed (at most {maxSide} a side)";
                    return false;
                }

                int depth = data[at + 16];
                int channels = data[at + 17] switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 1 };
                rowBits = (long)width * channels * Math.Max(1, depth);
                first = false;
            }

            if (type.SequenceEqual("IDAT"u8))
            {
                compressed += length;
            }

            if (type.SequenceEqual("IEND"u8))
            {
                long raw = height * (1 + (rowBits + 7) / 8);
                if (raw > (compressed + 64) * MAX_DEFLATE_RATIO)
                {
                    why = $"{width}x{height} cannot come from {compressed} bytes of image data";
                    return false;
                }

                why = "";
                return true;
            }

            at += 12 + (int)length;
        }

        why = "the image ends before its last chunk";
        return false;
    }
}
