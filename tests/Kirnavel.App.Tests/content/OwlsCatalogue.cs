/*
 * Writes a catalogue file with one product whose English dataset and Android bundle addresses are
 * built from the given origin. The folder of path must already exist, since File.WriteAllText
 * creates the file or replaces it but makes no folders.
 */
using System.Text.Json.Nodes;

namespace Kirnavel.App.Tests.Content;

/// <summary>A catalogue of one product, Owls, whose dataset and bundle addresses point at an origin.</summary>
internal static class OwlsCatalogue
{
    /// <summary>
    /// The origin is put straight before "/content", so it has to be passed without a trailing
    /// slash.
    /// </summary>
    public static void Write(string path, string origin) => File.WriteAllText(path, new JsonObject
    {
        ["products"] = new JsonArray(new JsonObject
        {
            ["product_id"] = "owls", ["product_name"] = "Owls", ["dataset_name"] = "OwlSet", ["product_gameprefab_name"] = "OwlGame",
            ["datasets"] = new JsonObject
            {
                ["en"] = new JsonObject { ["dataset_xml_url"] = $"{origin}/content/Owls/datasets/en/OwlSet.xml", ["dataset_dat_url"] = $"{origin}/content/Owls/datasets/en/OwlSet.dat" },
            },
            ["assetbundles"] = new JsonObject
            {
                ["en"] = new JsonObject { ["assetbundle_android_url"] = $"{origin}/content/Owls/assetbundles/en/Owls", ["assetbundle_ios_url"] = "" },
            },
        }),
    }.ToJsonString());
}
