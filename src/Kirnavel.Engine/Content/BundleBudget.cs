using System.Buffers.Binary;
using System.IO.Compression;

namespace Kirnavel.Engine.Content;

/// <summary>
/// What a bundle's assets decode to, read from their headers when the bundle opens: the pixels of each PNG's image
/// header, the samples of each WAV's data chunk or each Ogg stream's last granule position, and the uncompressed
/// bytes of every entry. A bundle over any of the three figures of <see cref="ContentLimits"/> does not open, so
/// one small file cannot make the app decode gigabytes; each sound's figure also caps its decoding.
/// </summary>
internal sealed class BundleBudget
{
    private const int HEADER_BYTES = 64 * 1024;

    // A decoder may give a block more than the stream's last position says before it trims.
    private const long SAMPLE_SLACK = 8192;

    private readonly Dictionary<string, long> samplesByAsset = new(StringComparer.Ordinal);

    private BundleBudget()
    {
    }

    public long Pixels { get; private set; }

    public long Samples { get; private set; }

    public long UnpackedBytes { get; private set; }

    /// <summary>The samples the named sound was counted at; decoding it may not give more.</summary>
    public long SamplesOf(string assetName) =>
        samplesByAsset.TryGetValue(assetName, out var n) ? Add(n, SAMPLE_SLACK) : 0;

    /// <summary>Measures the bundle; throws <see cref="ContentFormatException"/> naming the figure over its budget.</summary>
    public static BundleBudget Measure(ZipArchive archive, BundleManifest manifest, ContentLimits limits)
    {
        var budget = new BundleBudget();
        foreach (var entry in archive.Entries)
        {
            budget.UnpackedBytes = Add(budget.UnpackedBytes, entry.Length);
            if (budget.UnpackedBytes > limits.MaxBundleUnpackedBytes)
            {
                throw new ContentFormatException($"its entries unpack to more than the {limits.MaxBundleUnpackedBytes} bytes a bundle may hold.");
            }
        }

        foreach (var asset in manifest.Assets)
        {
            var entry = archive.GetEntry(asset.Entry)!;
            if (asset.Kind == BundleAssetKind.Texture)
            {
                budget.Pixels = Add(budget.Pixels, PngPixels(entry));
            }
            else if (asset.Kind == BundleAssetKind.Audio)
            {
                long samples = SoundSamples(entry);
                budget.samplesByAsset[asset.Name] = samples;
                budget.Samples = Add(budget.Samples, samples);
            }
        }

        if (budget.Pixels > limits.MaxBundlePixels)
        {
            throw new ContentFormatException($"its textures come to {budget.Pixels} pixels, more than the {limits.MaxBundlePixels} a bundle may hold.");
        }

        if (budget.Samples > limits.MaxBundleAudioSamples)
        {
            throw new ContentFormatException($"its sounds come to {budget.Samples} samples, more than the {limits.MaxBundleAudioSamples} a bundle may hold.");
        }

        return budget;
    }

    /// <summary>Width × height from the image header; 0 when there is none (the texture then fails its load).</summary>
    private static long PngPixels(ZipArchiveEntry entry)
    {
        var head = ReadHead(entry, 33);
        if (head.Length < 33 || !head.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            return 0;
        }

        long width = Math.Min(BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(16)), int.MaxValue);
        long height = Math.Min(BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(20)), int.MaxValue);
        return width * height;
    }

    private static long SoundSamples(ZipArchiveEntry entry)
    {
        var head = ReadHead(entry, 4);
        return head.AsSpan().SequenceEqual("OggS"u8) ? OggSamples(entry) : WavSamples(entry);
    }

    /// <summary>The data chunk's samples; when the header does not say, as many as the entry could hold at 8 bits.</summary>
    private static long WavSamples(ZipArchiveEntry entry)
    {
        var span = ReadHead(entry, HEADER_BYTES).AsSpan();
        int bits = 8;
        int pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(pos + 4, 4));
            long body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= span.Length)
            {
                bits = Math.Max(8, (int)BinaryPrimitives.ReadUInt16LittleEndian(span.Slice((int)body + 14, 2)));
            }
            else if (id.SequenceEqual("data"u8))
            {
                return Math.Min(size, entry.Length - body) / (bits / 8);
            }

            if (body + size + (size & 1) > span.Length)
            {
                break;
            }

            pos = (int)(body + size + (size & 1));
        }

        return entry.Length;
    }

    /// <summary>Channels (from the identification header) × the largest granule position of any page.</summary>
    private static long OggSamples(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        var header = new byte[27];
        var segments = new byte[255];
        var body = new byte[255 * 255];
        long granule = 0;
        int channels = 0;
        while (ReadFully(stream, header) == header.Length && header.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            long position = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(6));
            granule = Math.Max(granule, position);
            int count = header[26];
            if (ReadFully(stream, segments.AsSpan(0, count)) < count)
            {
                break;
            }

            int length = 0;
            foreach (var s in segments.AsSpan(0, count))
            {
                length += s;
            }

            if (ReadFully(stream, body.AsSpan(0, length)) < length)
            {
                break;
            }

            if (channels == 0 && length >= 12 && body[0] == 1 && body.AsSpan(1, 6).SequenceEqual("vorbis"u8))
            {
                channels = body[11];
            }
        }

        return granule > long.MaxValue / 256 ? long.MaxValue : granule * channels;
    }

    private static long Add(long a, long b) => a > long.MaxValue - b ? long.MaxValue : a + b;

    private static byte[] ReadHead(ZipArchiveEntry entry, int count)
    {
        using var stream = entry.Open();
        var head = new byte[(int)Math.Min(count, entry.Length)];
        return head[..ReadFully(stream, head)];
    }

    private static int ReadFully(Stream stream, Span<byte> buffer)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            int n = stream.Read(buffer[read..]);
            if (n == 0)
            {
                break;
            }

            read += n;
        }

        return read;
    }
}
