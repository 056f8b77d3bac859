using System.Buffers.Binary;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>PNG encoding of the generated pictures (lossless, the same bytes for the same pixels).</summary>
public static class Png
{
    public static byte[] Encode(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// The same PNG with a pHYs chunk after the header giving its print density, so printing software prints
    /// the sheet at its real size and the cards come out at the size the dataset was told.
    /// </summary>
    public static byte[] WithDensity(byte[] png, int dotsPerInch)
    {
        const int headerEnd = 8 + 4 + 4 + 13 + 4; // signature, then the IHDR chunk
        if (png.Length < headerEnd || png[12] != 'I' || png[13] != 'H' || png[14] != 'D' || png[15] != 'R')
        {
            throw new InvalidDataException("Not a PNG starting with its header chunk.");
        }

        uint perMetre = (uint)Math.Round(dotsPerInch / 0.0254);
        var chunk = new byte[4 + 4 + 9 + 4];
        BinaryPrimitives.WriteUInt32BigEndian(chunk, 9);
        "pHYs"u8.CopyTo(chunk.AsSpan(4));
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8), perMetre);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(12), perMetre);
        chunk[16] = 1; // unit: metre
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(17), Crc32(chunk.AsSpan(4, 13)));
        return png.AsSpan(0, headerEnd).ToArray().Concat(chunk).Concat(png.AsSpan(headerEnd).ToArray()).ToArray();
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }

        return ~crc;
    }
}
