using Kirnavel.App.Content;
using Kirnavel.App.Tests.Support;
using Kirnavel.Engine.Platform;

namespace Kirnavel.App.Tests.Content;

public class UserDataTests
{
    [Theory]
    [InlineData("pl_PL.UTF-8", "pl")]
    [InlineData("cs_CZ.UTF-8", "cz")]
    [InlineData("el_GR.UTF-8", "gr")]
    [InlineData("ja_JP.UTF-8", "en")]
    public void First_run_takes_the_device_language_and_lists_every_built_in_product(string locale, string code)
    {
        using var app = new AppHarness(deviceLocale: locale);
        app.Step();

        var data = app.Model.CurrentUserData;
        Assert.Equal(code, data.Lang);
        Assert.Equal(code, data.CardsLang);
        Assert.Equal(1f, data.Volume);
        Assert.Equal(0, data.ProductScrollPosition);
        Assert.Equal(5, data.ClassVersion);
        Assert.Equal(12, data.Products.Length);
        Assert.All(data.Products, p => Assert.False(p.IsAssetBundleDownloaded));
        Assert.True(File.Exists(app.UserDataPath));
    }

    [Theory]
    [InlineData("")]
    [InlineData("\u0000\u0001binary junk")]
    [InlineData("{\"$type\":\"Something\",\"Lang\":\"de\"}")]
    [InlineData("{\"Lang\":\"de\",\"Products\":[]}")]
    [InlineData("{\"$type\":\"UserData\",\"Lang\":\"de\",\"Products\":[{\"ProductName\":3}]}")]
    [InlineData("{\"$type\":\"UserData\",\"ClassVersion\":5,\"Lang\":\"de\"")]
    [InlineData("{\"$type\":\"UserData\",\"Lang\":\"en\",\"Lang\":\"ru\",\"Products\":[]}")]
    public void An_unreadable_file_is_replaced_by_a_new_record(string content)
    {
        using var log = new LogCapture();
        var dir = Directory.CreateTempSubdirectory("kv-ud-").FullName;
        File.WriteAllText(Path.Combine(dir, "userData.gd"), content);
        using var app = new AppHarness(deviceLocale: "pl_PL.UTF-8", dataDir: dir);

        app.Step();

        Assert.Equal("pl", app.Model.CurrentUserData.Lang);
        Assert.Equal(12, app.Model.CurrentUserData.Products.Length);
        Assert.True(log.Contains("unreadable"));
        Assert.Equal("pl", UserDataFile.Load(app.UserDataPath).Lang);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Save_and_load_keep_every_member_the_maps_and_the_product_order()
    {
        var dir = Directory.CreateTempSubdirectory("kv-ud-").FullName;
        var path = Path.Combine(dir, "userData.gd");
        var data = new UserData
        {
            ClassVersion = 5,
            Lang = "ru",
            CardsLang = null,
            Volume = 0.35f,
            ProductScrollPosition = 1,
            Products = new[]
            {
                new ProductData
                {
                    ProductId = "id2", ProductName = "Zebra", DataSetName = "ZSet", ProductGamePrefabName = "ZGame",
                    ProductBundleSizes = new() { ["ru"] = 123, ["en"] = 5_000_000_000 },
                    DataSetItem = new() { ["pl"] = new ProductDataSetItem { DataSetXMLURL = "x1", DataSetDATURL = "d1" } },
                    AssetBundleItem = new() { ["ru"] = new ProductAssetBundleItem { AssetBundleAndroidURL = "a", AssetBundleIOSURL = "i" } },
                    IsAssetBundleDownloaded = true,
                },
                new ProductData { ProductId = "id1", ProductName = "Ant" },
            },
        };

        UserDataFile.Save(path, data);
        var back = UserDataFile.Load(path);

        Assert.Equal(("ru", (string?)null, 0.35f, 1, 5), (back.Lang, back.CardsLang, back.Volume, back.ProductScrollPosition, back.ClassVersion));
        Assert.Equal(new[] { "Zebra", "Ant" }, back.Products.Select(p => p.ProductName));
        var z = back.Products[0];
        Assert.Equal(("id2", "ZSet", "ZGame", true), (z.ProductId, z.DataSetName, z.ProductGamePrefabName, z.IsAssetBundleDownloaded));
        Assert.Equal(5_000_000_000, z.ProductBundleSizes["en"]);
        Assert.Equal(123, z.ProductBundleSizes["ru"]);
        Assert.Equal("d1", z.DataSetItem["pl"].DataSetDATURL);
        Assert.Equal("i", z.AssetBundleItem["ru"].AssetBundleIOSURL);
        Assert.Empty(back.Products[1].ProductBundleSizes);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_save_interrupted_before_it_completes_leaves_the_previous_record_readable()
    {
        var dir = Directory.CreateTempSubdirectory("kv-ud-").FullName;
        var path = Path.Combine(dir, "userData.gd");
        UserDataFile.Save(path, new UserData { Lang = "de" });

        // The process dies after writing the new record's temporary file but before the rename.
        var temp = UserDataFile.WriteTemporary(path, new UserData { Lang = "it" });
        File.WriteAllBytes(temp, File.ReadAllBytes(temp)[..20]);

        Assert.Equal("de", UserDataFile.Load(path).Lang);
        UserDataFile.Save(path, new UserData { Lang = "it" }); // the next save replaces the stale temporary file
        Assert.Equal("it", UserDataFile.Load(path).Lang);
        Directory.Delete(dir, true);
    }
}
