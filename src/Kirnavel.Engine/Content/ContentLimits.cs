namespace Kirnavel.Engine.Content;

/// <summary>
/// Size bounds a bundle must keep, so a damaged or hostile file (a zip bomb, a picture declaring a huge size)
/// fails its load instead of exhausting memory.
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
}
