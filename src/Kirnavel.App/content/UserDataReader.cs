using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kirnavel.App.Content;

/// <summary>
/// Reads a user record member by member: a member of the wrong kind takes its default and the rest of the record
/// is kept, so one damaged value never resets the settings or forgets the downloaded products. Members this version
/// does not know are kept aside and written back on the next save, so a newer version's settings survive.
/// </summary>
internal static class UserDataReader
{
    private static readonly HashSet<string> RecordMembers = new(StringComparer.Ordinal)
    {
        UserDataFile.TYPE_MARKER, "ClassVersion", "Lang", "CardsLang", "Volume", "ProductScrollPosition", "Products",
    };

    private static readonly HashSet<string> ProductMembers = new(StringComparer.Ordinal)
    {
        "ProductId", "ProductName", "ProductBundleSizes", "DataSetName", "DataSetItem", "AssetBundleItem", "ProductGamePrefabName",
        "IsAssetBundleDownloaded",
    };

    public static UserData Read(JsonObject root)
    {
        var defaults = new UserData();
        var data = new UserData
        {
            ClassVersion = Int(root["ClassVersion"]) ?? defaults.ClassVersion,
            Lang = Text(root["Lang"]) ?? defaults.Lang,
            CardsLang = root["CardsLang"] is null ? null : Text(root["CardsLang"]) ?? defaults.CardsLang,
            Volume = Number(root["Volume"]) is { } volume ? (float)volume : defaults.Volume,
            ProductScrollPosition = Int(root["ProductScrollPosition"]) ?? defaults.ProductScrollPosition,
            // A product that is not a record keeps its place as an empty one: index i is still tile i.
            Products = root["Products"] is JsonArray products ? products.Select(p => Product(p as JsonObject)).ToArray() : defaults.Products,
            Unknown = Others(root, RecordMembers),
        };
        return data;
    }

    /// <summary>The record's content for the file: the known members, then the unknown ones kept from reading.</summary>
    public static JsonObject Write(UserData data, JsonObject known)
    {
        AddOthers(known, data.Unknown);
        if (known["Products"] is JsonArray products)
        {
            for (int i = 0; i < products.Count && i < data.Products.Length; i++)
            {
                AddOthers(products[i] as JsonObject, data.Products[i]?.Unknown);
            }
        }

        return known;
    }

    private static ProductData Product(JsonObject? entry)
    {
        var product = new ProductData();
        if (entry == null)
        {
            return product;
        }

        product.ProductId = Text(entry["ProductId"]) ?? "";
        product.ProductName = Text(entry["ProductName"]) ?? "";
        product.DataSetName = Text(entry["DataSetName"]) ?? "";
        product.ProductGamePrefabName = Text(entry["ProductGamePrefabName"]) ?? "";
        product.IsAssetBundleDownloaded = entry["IsAssetBundleDownloaded"] is JsonValue flag && flag.GetValueKind() == JsonValueKind.True;
        product.ProductBundleSizes = Map<long?>(entry["ProductBundleSizes"], value => value is JsonValue v && v.TryGetValue(out long size) ? size : null)
            .ToDictionary(pair => pair.Key, pair => pair.Value!.Value);
        product.DataSetItem = Map(entry["DataSetItem"], value => value is JsonObject item
            ? new ProductDataSetItem { DataSetXMLURL = Text(item["DataSetXMLURL"]) ?? "", DataSetDATURL = Text(item["DataSetDATURL"]) ?? "" }
            : null);
        product.AssetBundleItem = Map(entry["AssetBundleItem"], value => value is JsonObject item
            ? new ProductAssetBundleItem { AssetBundleAndroidURL = Text(item["AssetBundleAndroidURL"]) ?? "", AssetBundleIOSURL = Text(item["AssetBundleIOSURL"]) ?? "" }
            : null);
        product.Unknown = Others(entry, ProductMembers);
        return product;
    }

    /// <summary>A map keyed by language; an entry of the wrong kind is left out, a map of the wrong kind is empty.</summary>
    private static Dictionary<string, T> Map<T>(JsonNode? node, Func<JsonNode?, T?> read)
    {
        var map = new Dictionary<string, T>();
        if (node is JsonObject obj)
        {
            foreach (var (key, value) in obj)
            {
                if (read(value) is { } item)
                {
                    map[key] = item;
                }
            }
        }

        return map;
    }

    private static string? Text(JsonNode? node)
    {
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.String)
        {
            return null;
        }

        try
        {
            return value.GetValue<string>();
        }
        catch (InvalidOperationException)
        {
            // A broken escape (a lone surrogate) is a damaged value like any other.
            return null;
        }
    }

    private static int? Int(JsonNode? node) => node is JsonValue value && value.TryGetValue(out int n) ? n : null;

    private static double? Number(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out double n) ? n : null;

    private static JsonObject? Others(JsonObject obj, HashSet<string> known)
    {
        JsonObject? others = null;
        foreach (var (key, value) in obj)
        {
            if (!known.Contains(key) && CanWrite(value))
            {
                (others ??= new JsonObject())[key] = value?.DeepClone();
            }
        }

        return others;
    }

    /// <summary>Whether the value can be written back as it was read (a broken escape cannot, and is left out).</summary>
    private static bool CanWrite(JsonNode? value)
    {
        try
        {
            _ = value?.ToJsonString();
            return true;
        }
        catch (Exception ex) when (ex is InvalidOperationException or JsonException or ArgumentException)
        {
            return false;
        }
    }

    private static void AddOthers(JsonObject? target, JsonObject? others)
    {
        if (target == null || others == null)
        {
            return;
        }

        foreach (var (key, value) in others)
        {
            if (!target.ContainsKey(key))
            {
                target[key] = value?.DeepClone();
            }
        }
    }
}
