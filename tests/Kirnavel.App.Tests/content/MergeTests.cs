/*
 * Checks how MergeCatalogue carries a new product list into user data records that already exist.
 * Each case starts from products A, B and C, puts files on the device for A and B only, then
 * replaces productsJson and merges. Records are matched by position and not by id, so a record can
 * take on another product's name while keeping the bundle size stored for its position.
 */
using System.Text.Json.Nodes;
using Kirnavel.App.Content;

namespace Kirnavel.App.Tests.Content;

public class MergeTests
{
    /// <summary>
    /// Derives the other names from the product name: "A" gives dataset "ASet" and prefab "AGame".
    /// PutOnDevice builds its file names the same way, so the two have to change together.
    /// </summary>
    private static JsonObject Entry(string id, string name) => new()
    {
        ["product_id"] = id,
        ["product_name"] = name,
        ["dataset_name"] = name + "Set",
        ["product_gameprefab_name"] = name + "Game",
        ["datasets"] = new JsonObject { ["en"] = new JsonObject { ["dataset_xml_url"] = $"http://h/{name}.xml", ["dataset_dat_url"] = $"http://h/{name}.dat" } },
        ["assetbundles"] = new JsonObject { ["en"] = new JsonObject { ["assetbundle_android_url"] = $"http://h/{name}", ["assetbundle_ios_url"] = "" } },
    };

    /// <summary>Puts a product's dataset description and bundle of the given size on disk.</summary>
    private static void PutOnDevice(AppHarness app, string name, int bundleBytes)
    {
        var datasets = Path.Combine(app.DataDir, name, "datasets", "en");
        var bundles = Path.Combine(app.DataDir, name, "assetbundles", "en");
        Directory.CreateDirectory(datasets);
        Directory.CreateDirectory(bundles);
        File.WriteAllText(Path.Combine(datasets, name + "Set.xml"), "<x/>");
        File.WriteAllBytes(Path.Combine(bundles, name), new byte[bundleBytes]);
    }

    /// <summary>
    /// In the server strings an entry is id:name, and "-" stands for an empty name. After the swap,
    /// position 0 is called B but still holds size 10, while B's file has 20 bytes, so it does not
    /// count as downloaded; position 1 fails the other way round. C has no files in any case.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new[]
    {
        // case, server entries (id:name), expected names, expected downloaded flags
        new object[] { "same list", "a:A b:B c:C", "A B C", "true true false" },
        new object[] { "two more entries", "a:A b:B c:C d:D e:E", "A B C D E", "true true false false false" },
        new object[] { "fewer entries", "a:A", "A - -", "true false false" },
        new object[] { "first two swapped", "b:B a:A c:C", "B A C", "false false false" },
        new object[] { "changed id", "z:A b:B c:C", "A B C", "true true false" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Records_are_refreshed_by_position_and_keep_their_bundle_sizes(string @case, string server, string names, string downloaded)
    {
        using var app = new AppHarness();
        app.Step();
        var service = app.Model.MainRemoteService;
        service.productsJson = new JsonObject { ["products"] = new JsonArray(Entry("a", "A"), Entry("b", "B"), Entry("c", "C")) };
        app.Model.CurrentUserData.Lang = "en";
        app.Model.CurrentUserData.CardsLang = "en";
        app.Model.CurrentUserData.Products = service.GetEmptyProducts();
        PutOnDevice(app, "A", 10);
        PutOnDevice(app, "B", 20);
        // These equal the file lengths written above, which is what lets A and B count as
        // downloaded when their positions do not change.
        app.Model.CurrentUserData.Products[0].ProductBundleSizes["en"] = 10;
        app.Model.CurrentUserData.Products[1].ProductBundleSizes["en"] = 20;
        // Kept to show after the merge that the record was updated in place, not replaced by
        // another with equal values.
        var firstRecord = app.Model.CurrentUserData.Products[0];

        var entries = server.Split(' ').Select(e => e.Split(':')).Select(p => (JsonNode)Entry(p[0], p[1])).ToArray();
        service.productsJson = new JsonObject { ["products"] = new JsonArray(entries) };
        service.MergeCatalogue();

        var products = app.Model.CurrentUserData.Products;
        Assert.Same(firstRecord, products[0]);
        Assert.Equal(names.Split(' ').Select(n => n == "-" ? "" : n), products.Select(p => p.ProductName));
        Assert.Equal(downloaded.Split(' ').Select(bool.Parse), products.Select(p => p.IsAssetBundleDownloaded));
        Assert.Equal(10, products[0].ProductBundleSizes["en"]);
        // Holds even for "fewer entries", where the record at position 1 has lost its name:
        // blanking a record leaves its sizes alone.
        Assert.Equal(20, products[1].ProductBundleSizes["en"]);
        if (@case == "changed id")
        {
            // The new id is taken over, yet the record still counts as downloaded because its name
            // and size match the files.
            Assert.Equal("z", products[0].ProductId);
        }

        if (@case == "fewer entries")
        {
            Assert.Empty(products[2].DataSetItem);
            Assert.Empty(products[2].AssetBundleItem);
        }
    }
}
