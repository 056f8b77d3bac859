using Kirnavel.App.Core;

namespace Kirnavel.Desktop;

/// <summary>The command-line settings of the desktop program (read by <see cref="DesktopCommand"/>); every one has a built-in default.</summary>
public sealed class DesktopOptions
{
    public string CatalogueHost { get; init; } = AppSettings.DEFAULT_CATALOGUE_HOST;

    /// <summary>Whether --catalogue-host was given (then the embedded content server is not needed).</summary>
    public bool CatalogueHostGiven { get; init; }

    public string StoreUrl { get; init; } = AppSettings.DEFAULT_STORE_URL;

    public string? DataDir { get; init; }

    /// <summary>Both gallery albums under this folder instead of the pictures and videos folders.</summary>
    public string? GalleryDir { get; init; }

    public bool Headless { get; init; }

    public double? ExitAfterSeconds { get; init; }

    public string? ScriptPath { get; init; }

    /// <summary>The file --stats writes the figures of every frame to, as CSV.</summary>
    public string? StatsPath { get; init; }

    public string Camera { get; init; } = "virtual";

    /// <summary>The webcam picture size asked for; null: the best the camera offers up to 1920x1080.</summary>
    public (int Width, int Height)? CameraSize { get; init; }

    public bool EmbeddedServer { get; init; } = true;

    public string ContentDir { get; init; } = DefaultContentDir;

    /// <summary>
    /// The products an installed copy carries beside the program ("content/products"), else the ones a clone
    /// builds ("content/build/products").
    /// </summary>
    public static string DefaultContentDir
    {
        get
        {
            string bundled = Path.Combine(AppContext.BaseDirectory, "content", "products");
            return Directory.Exists(bundled) ? bundled : "content/build/products";
        }
    }

    /// <summary>The card pictures for the tiles lie beside the products, as the content builder writes them.</summary>
    public string CardArtFolder => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(ContentDir)) ?? ".", "cards");

    /// <summary>The folder of the family's pictures (--my-cards); null means "my-cards" in the data folder.</summary>
    public string? MyCardsDir { get; init; }

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    public AppSettings ToAppSettings(string? catalogueHost = null) =>
        new() { CatalogueHost = catalogueHost ?? CatalogueHost, StoreUrl = StoreUrl, CardArtFolder = CardArtFolder };
}
