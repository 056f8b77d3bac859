using System.Text.Json.Nodes;
using Kirnavel.App.Content;
using Kirnavel.Engine.Platform;

namespace Kirnavel.ContentBuilder.Build;

/// <summary>The application's built-in catalogue: which products exist and the names their files take.</summary>
public static class CatalogueSource
{
    public static string BuiltInJson() => BuiltInResources.LoadText(typeof(RemoteService).Assembly, "catalogue.json");

    /// <summary>The products of a catalogue; names that are not one plain path segment are refused, never used as paths.</summary>
    public static IReadOnlyList<CatalogueProduct> Products(string json)
    {
        var root = JsonNode.Parse(json) ?? throw new InvalidDataException("The catalogue is empty.");
        var products = root["products"] as JsonArray ?? throw new InvalidDataException("The catalogue has no \"products\" array.");
        var result = new List<CatalogueProduct>();
        foreach (var entry in products)
        {
            string name = (string?)entry?["product_name"] ?? "";
            string dataSet = (string?)entry?["dataset_name"] ?? "";
            string prefab = (string?)entry?["product_gameprefab_name"] ?? "";
            if (!PathSegment.IsPlain(name) || !PathSegment.IsPlain(dataSet) || !PathSegment.IsPlain(prefab))
            {
                throw new InvalidDataException($"Catalogue entry '{name}' has a product, dataset or template name that is not a plain name.");
            }

            result.Add(new CatalogueProduct(name, dataSet, prefab));
        }

        return result;
    }
}
