using System.Text.Json.Nodes;

namespace Kirnavel.ContentBuilder.MyCards;

/// <summary>
/// The "My cards" product: its names, where its files lie in the build folder, and its catalogue entry. The cards
/// carry no words of any language, so every cards language shares one dataset; bundles differ by the spoken names.
/// </summary>
public static class MyCardsProduct
{
    public const string PRODUCT_NAME = "MyCards";
    public const string PRODUCT_ID = "kv-mycards";
    public const string DATASET_NAME = "MyCards";
    public const string GAME_PREFAB_NAME = "MyCardsGame";

    public static string ProductsDir(string outDir) => Path.Combine(outDir, "products");

    public static string ProductDir(string outDir) => Path.Combine(ProductsDir(outDir), PRODUCT_NAME);

    public static string DataSetXml(string outDir) => Path.Combine(ProductDir(outDir), "datasets", DATASET_NAME + ".xml");

    public static string Bundle(string outDir, string lang) => Path.Combine(ProductDir(outDir), "assetbundles", lang, PRODUCT_NAME);

    public static string SheetsDir(string outDir) => Path.Combine(outDir, "sheets");

    public static string SheetPdf(string outDir) => Path.Combine(SheetsDir(outDir), PRODUCT_NAME + ".pdf");

    public static string CardsDir(string outDir) => Path.Combine(outDir, "cards");

    /// <summary>The picture the My cards tile shows: the first card, cut to the tile's shape.</summary>
    public static string TilePicture(string outDir) => Path.Combine(outDir, "tile.png");

    /// <summary>The catalogue entry, its addresses under "/content/" of <paramref name="origin"/>.</summary>
    public static JsonObject CatalogueEntry(string origin, IEnumerable<string> cardsLangs, IEnumerable<string> langs)
    {
        string content = origin.TrimEnd('/') + "/content/" + PRODUCT_NAME;
        var datasets = new JsonObject();
        foreach (var lang in cardsLangs)
        {
            datasets[lang] = new JsonObject
            {
                ["dataset_xml_url"] = $"{content}/datasets/{DATASET_NAME}.xml",
                ["dataset_dat_url"] = $"{content}/datasets/{DATASET_NAME}.dat",
            };
        }

        var bundles = new JsonObject();
        foreach (var lang in langs)
        {
            bundles[lang] = new JsonObject
            {
                ["assetbundle_android_url"] = $"{content}/assetbundles/{lang}/{PRODUCT_NAME}",
                ["assetbundle_ios_url"] = $"{content}/assetbundles/{lang}/{PRODUCT_NAME}",
            };
        }

        return new JsonObject
        {
            ["product_id"] = PRODUCT_ID,
            ["product_name"] = PRODUCT_NAME,
            ["dataset_name"] = DATASET_NAME,
            ["product_gameprefab_name"] = GAME_PREFAB_NAME,
            ["datasets"] = datasets,
            ["assetbundles"] = bundles,
        };
    }
}
