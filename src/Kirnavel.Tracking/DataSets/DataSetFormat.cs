namespace Kirnavel.Tracking.DataSets;

/// <summary>Names and numbers of the dataset files, shared by the writer and the reader.</summary>
internal static class DataSetFormat
{
    public const string XmlRoot = "ImageTargetDataSet";

    public const string XmlTarget = "ImageTarget";

    public const string FormatName = "kirnavel-image-targets";

    public const int Version = 2;

    public static readonly byte[] DatMagic = "KNVTDAT\0"u8.ToArray();

    /// <summary>Art is stored at most this large on its long side: plenty for the virtual desk and the reference.</summary>
    public const int StoredArtLongSide = 1024;

    public const int DescriptorBytes = 32;

    public static string DatPathFor(string xmlPath) => Path.ChangeExtension(xmlPath, ".dat");

    /// <summary>Where the checksum of no bytes starts.</summary>
    public const ulong ChecksumStart = 14695981039346656037UL;

    /// <summary>FNV-1a (continued from <paramref name="hash"/>), enough to notice a truncated or damaged file.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> data, ulong hash = ChecksumStart)
    {
        foreach (var b in data)
        {
            hash = (hash ^ b) * 1099511628211UL;
        }

        return hash;
    }
}
