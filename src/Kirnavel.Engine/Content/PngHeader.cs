using System.Buffers.Binary;

namespace Kirnavel.Engine.Content;

/// <summary>
/// Checks a PNG's chunk layout before a decoder sees it. Decoders size their buffers from the lengths chunks
/// declare, so a damaged length in a file of a few kilobytes could otherwise make them allocate gigabytes.
/// </summary>
public static class PngHeader
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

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

                first = false;
            }

            if (type.SequenceEqual("IEND"u8))
            {
                why = "";
                return true;
            }

            at += 12 + (int)length;
        }

        why = "the image ends before its last chunk";
        return false;
    }
}
