namespace Kirnavel.App.Content;

/// <summary>One card product: what the catalogue says about it and what the device knows of it.</summary>
public sealed class ProductData
{
    public string ProductId = "";
    public string ProductName = "";
    public Dictionary<string, long> ProductBundleSizes = new();
    public string DataSetName = "";
    public Dictionary<string, ProductDataSetItem> DataSetItem = new();
    public Dictionary<string, ProductAssetBundleItem> AssetBundleItem = new();
    public string ProductGamePrefabName = "";

    public bool IsAssetBundleDownloaded { get; set; }

    /// <summary>Members a newer version wrote, kept as read so the next save writes them back.</summary>
    internal System.Text.Json.Nodes.JsonObject? Unknown;
}
