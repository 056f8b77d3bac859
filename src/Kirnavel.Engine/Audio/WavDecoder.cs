/*
 * Turns the bytes of a WAV file into an AudioClip of float samples. Decode checks the RIFF header,
 * then walks the chunks in file order, keeping the layout from the format chunk until it meets the
 * data chunk, where it returns. ReadSamples then converts that chunk's bytes, still interleaved by
 * channel. Input it cannot use ends in an InvalidDataException naming the sound.
 */
using System.Buffers.Binary;

namespace Kirnavel.Engine.Audio;

/// <summary>RIFF/WAVE reader for the formats sound tools write: PCM 8, 16, 24, 32 bit and 32-bit float.</summary>
internal static class WavDecoder
{
    public static AudioClip Decode(string name, byte[] data, long maxSamples)
    {
        var span = data.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"'{name}' is not a WAV or Ogg file.");
        }

        int channels = 0, sampleRate = 0, bits = 0, format = 0;
        int pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size < 0 || body + size > span.Length)
            {
                // Streaming writers leave the data size unset; take what is there.
                size = span.Length - body;
            }

            // Shorter format chunks are passed over, since the bit depth ends at byte 16.
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 2, 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 14, 2));
                // 0xFFFE marks the extensible layout, whose actual format code is the first two
                // bytes of the sub-format GUID at offset 24.
                if (format == 0xFFFE && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 24, 2));
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0)
                {
                    throw new InvalidDataException($"'{name}': WAV data before its format chunk.");
                }

                // Counts values across all channels before any array is allocated: 4000 bytes at
                // 16 bits are 2000 samples, or 1000 stereo frames. Depths under 8 would divide by
                // zero here and are refused in ReadSamples.
                if (bits >= 8 && size / (bits / 8) > maxSamples)
                {
                    throw new InvalidDataException($"'{name}' holds more than the {maxSamples} samples allowed.");
                }

                return new AudioClip(name, ReadSamples(name, span.Slice(body, size), format, bits), channels, sampleRate);
            }

            // Chunks are padded to an even length, so a size of 5 advances 6 bytes.
            pos = body + size + (size & 1);
        }

        throw new InvalidDataException($"'{name}': WAV file without a data chunk.");
    }

    private static float[] ReadSamples(string name, ReadOnlySpan<byte> bytes, int format, int bits)
    {
        int width = bits / 8;
        if (width == 0 || (format != 1 && format != 3))
        {
            throw new InvalidDataException($"'{name}': WAV format {format} with {bits} bits is not supported.");
        }

        // Whole-number division drops an incomplete last sample: 7 bytes at 16 bits give 3.
        var samples = new float[bytes.Length / width];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = bytes.Slice(i * width, width);
            // Integers are scaled to -1 up to just under 1. 8-bit data is unsigned with silence at
            // 128; the 24-bit case casts its top byte to sbyte to carry the sign, so 00 00 80
            // gives -8388608, or -1.
            samples[i] = (format, bits) switch
            {
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (1, 8) => (s[0] - 128) / 128f,
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (1, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                _ => throw new InvalidDataException($"'{name}': WAV format {format} with {bits} bits is not supported."),
            };
        }

        return samples;
    }
}
