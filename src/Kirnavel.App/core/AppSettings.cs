namespace Kirnavel.App.Core;

/// <summary>Settings of the application, given on the command line; the defaults are the embedded content server's.</summary>
public sealed class AppSettings
{
    public const string DEFAULT_CATALOGUE_HOST = "http://127.0.0.1:47810";
    public const string DEFAULT_STORE_URL = "https://kirnavel.app/store";

    /// <summary>Origin of the catalogue server, such as "http://127.0.0.1:5000"; a bare host name means https.</summary>
    public string CatalogueHost { get; init; } = DEFAULT_CATALOGUE_HOST;

    /// <summary>The application's store page, opened by the Rate button.</summary>
    public string StoreUrl { get; init; } = DEFAULT_STORE_URL;

    /// <summary>Folder of the built card pictures (one sub-folder per product and language), used for the tiles' art.</summary>
    public string CardArtFolder { get; init; } = "content/build/cards";

    /// <summary>Seconds a download may receive nothing before it fails; tests shorten it.</summary>
    public double DownloadInactivitySeconds { get; init; } = 30;

    public string CatalogueOrigin => NormaliseOrigin(CatalogueHost);

    public static string NormaliseOrigin(string host)
    {
        var trimmed = host.Trim().TrimEnd('/');
        return trimmed.Contains("://", StringComparison.Ordinal) ? trimmed : "https://" + trimmed;
    }
}
