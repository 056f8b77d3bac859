using Kirnavel.App.Core;

namespace Kirnavel.App.Content;

/// <summary>The user's record: settings, carousel position and the product list in catalogue order.</summary>
public sealed class UserData
{
    public int ClassVersion = AppDefaults.CURRENT_USER_DATA_CLASS;
    public string Lang = "en";
    public string? CardsLang = "en";
    public float Volume = 1f;
    public int ProductScrollPosition;
    public ProductData[] Products = Array.Empty<ProductData>();

    /// <summary>Members a newer version wrote, kept as read so the next save writes them back.</summary>
    internal System.Text.Json.Nodes.JsonObject? Unknown;
}
