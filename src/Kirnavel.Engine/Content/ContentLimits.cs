namespace Kirnavel.Engine.Content;

/// <summary>
/// Size bounds a bundle must keep, so a damaged or hostile file (a zip bomb, a picture declaring a huge size, many
/// large pictures in one small file) fails its open or load instead of exhausting memory. The per-asset bounds
/// limit each entry; the bundle budget limits what all of them together decode to, as their headers declare it.
/// </summary>
public sealed record ContentLimits
{
    public static ContentLimits Default { get; } = new();

    public long MaxBundleBytes { get; init; } = 1L << 30;

    public int MaxEntries { get; init; } = 20_000;

    /// <summary>Largest uncompressed entry.</summary>
    public long MaxEntryBytes { get; init; } = 256L << 20;

    public long MaxManifestBytes { get; init; } = 4L << 20;

    public int MaxTextureSide { get; init; } = 8192;

    /// <summary>Largest decoded clip, in samples over all channels.</summary>
    public long MaxAudioSamples { get; init; } = 64L << 20;

    /// <summary>Pixels of all the bundle's textures together (256 MB as RGBA).</summary>
    public long MaxBundlePixels { get; init; } = 64L << 20;

    /// <summary>Samples of all the bundle's sounds together, over all channels (256 MB as floats).</summary>
    public long MaxBundleAudioSamples { get; init; } = 64L << 20;

    /// <summary>Uncompressed bytes of all the bundle's entries together.</summary>
    public long MaxBundleUnpackedBytes { get; init; } = 512L << 20;
}
