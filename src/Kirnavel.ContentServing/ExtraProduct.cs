using System.Text.Json.Nodes;

namespace Kirnavel.ContentServing;

/// <summary>
/// A product the server serves from a folder of its own, beside the content folder: its entry is added at the end of
/// the catalogue and "/content/{name}/..." is read from its folder. The desktop program serves the family's own cards
/// this way, built into the data folder.
/// </summary>
public sealed class ExtraProduct
{
    public ExtraProduct(string productName, string productFolder, JsonObject catalogueEntry)
    {
        if (string.IsNullOrWhiteSpace(productName) || productName is "." or ".." || productName.IndexOfAny(new[] { '/', '\\', ':', '%' }) >= 0 || productName.Any(char.IsControl))
        {
            throw new ArgumentException($"'{productName}' is not a plain product name.", nameof(productName));
        }

        ProductName = productName;
        ProductFolder = Path.GetFullPath(productFolder);
        CatalogueEntry = catalogueEntry;
    }

    public string ProductName { get; }

    public string ProductFolder { get; }

    public JsonObject CatalogueEntry { get; }

    /// <summary>The catalogue with this product's entry at its end (replacing an entry of the same name).</summary>
    public string AppendTo(string catalogueJson)
    {
        var root = JsonNode.Parse(catalogueJson) ?? throw new InvalidDataException("The catalogue is empty.");
        var products = root["products"] as JsonArray ?? throw new InvalidDataException("The catalogue has no \"products\" array.");
        foreach (var same in products.Where(p => p?["product_name"]?.GetValue<string>() == ProductName).ToList())
        {
            products.Remove(same);
        }

        products.Add(CatalogueEntry.DeepClone());
        return root.ToJsonString();
    }

    /// <summary>The file of a request path below "/content/" when it lies in this product; false for other products.</summary>
    public bool TryResolve(string relativePath, out string fullPath)
    {
        fullPath = "";
        string prefix = ProductName + "/";
        return relativePath.StartsWith(prefix, StringComparison.Ordinal)
            && ContentPath.TryResolve(ProductFolder, relativePath[prefix.Length..], out fullPath);
    }
}
