using Kirnavel.ContentServing;

namespace Kirnavel.ContentServer;

/// <summary>The content server program's settings, read from its command line by <see cref="ContentServerCommand"/>.</summary>
public sealed class ContentServerOptions
{
    public string Urls { get; init; } = ContentServerHost.DEFAULT_URLS;

    public string ContentDir { get; init; } = ContentServerHost.DEFAULT_CONTENT_DIR;

    public string? CataloguePath { get; init; }

    public string? PublicOrigin { get; init; }
}
