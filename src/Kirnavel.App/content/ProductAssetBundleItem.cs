namespace Kirnavel.App.Content;

/// <summary>Where one language's content bundle is downloaded from.</summary>
public sealed class ProductAssetBundleItem
{
    public string AssetBundleAndroidURL { get; set; } = "";

    /// <summary>The bundle built for the other mobile platform; kept, never downloaded here.</summary>
    public string AssetBundleIOSURL { get; set; } = "";
}
