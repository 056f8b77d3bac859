/*
 * Checks how the user record is created, saved, read back and repaired. The first class starts the
 * app on missing or unreadable files and takes records through UserDataFile.Save and Load; the
 * second mostly builds JSON text with Record, passes it to UserDataFile.Parse and looks at the
 * result. Two kinds of damage are kept apart: a file that is no valid record is replaced as a
 * whole, while a single bad member costs only that member. App tests read the outcome from both
 * the model and the file, since start-up also writes the record.
 */
using Kirnavel.App.Content;
using Kirnavel.Engine.Platform;

namespace Kirnavel.App.Tests.Content;

public class UserDataTests
{
    /// <summary>
    /// The app's codes are not always those of the locale: "cs" becomes "cz" and "el" becomes "gr".
    /// Japanese has no match in these cases and falls back to "en".
    /// </summary>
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
        // One step is enough for the new record to be on disk; nothing here asks for a save.
        Assert.True(File.Exists(app.UserDataPath));
    }

    /// <summary>
    /// The inputs are an empty file, text that is not JSON, another $type, no $type, a missing
    /// closing brace and Lang given twice. Nothing is salvaged from them, even where a language can
    /// still be read.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\u0000\u0001binary junk")]
    [InlineData("{\"$type\":\"Something\",\"Lang\":\"de\"}")]
    [InlineData("{\"Lang\":\"de\",\"Products\":[]}")]
    [InlineData("{\"$type\":\"UserData\",\"ClassVersion\":5,\"Lang\":\"de\"")]
    [InlineData("{\"$type\":\"UserData\",\"Lang\":\"en\",\"Lang\":\"ru\",\"Products\":[]}")]
    public void An_unreadable_file_is_replaced_by_a_new_record(string content)
    {
        using var log = new LogCapture();
        var dir = Directory.CreateTempSubdirectory("kv-ud-").FullName;
        File.WriteAllText(Path.Combine(dir, "userData.gd"), content);
        // None of the inputs names Polish, so "pl" in the checks below can only come from a newly
        // made record.
        using var app = new AppHarness(deviceLocale: "pl_PL.UTF-8", dataDir: dir);

        app.Step();

        Assert.Equal("pl", app.Model.CurrentUserData.Lang);
        Assert.Equal(12, app.Model.CurrentUserData.Products.Length);
        Assert.True(log.Contains("unreadable"));
        // Loading the file again shows that the replacement was written and is not only in memory.
        Assert.Equal("pl", UserDataFile.Load(app.UserDataPath).Lang);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Save_and_load_keep_every_member_the_maps_and_the_product_order()
    {
        var dir = Directory.CreateTempSubdirectory("kv-ud-").FullName;
        var path = Path.Combine(dir, "userData.gd");
        // The values are picked to expose losses: a null CardsLang, a size of 5,000,000,000 that
        // does not fit in 32 bits, and Zebra before Ant, so that sorting by name would show.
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
        // Ant was given no sizes and must come back with an empty map, not with null.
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
        // Cuts the temporary file to its first 20 bytes, as if the process had stopped in the
        // middle of writing. Load must still return "de", so it may not pick up this file.
        File.WriteAllBytes(temp, File.ReadAllBytes(temp)[..20]);

        Assert.Equal("de", UserDataFile.Load(path).Lang);
        UserDataFile.Save(path, new UserData { Lang = "it" }); // the next save replaces the stale temporary file
        Assert.Equal("it", UserDataFile.Load(path).Lang);
        Directory.Delete(dir, true);
    }
}

public class UserDataReadingTests
{
    /// <summary>
    /// SIZE stands without quotes and is replaced by raw JSON text; until then this is not valid
    /// JSON.
    /// </summary>
    private const string Product = "{\"ProductId\":\"id\",\"ProductName\":\"Ant\",\"ProductBundleSizes\":{\"en\":SIZE},\"DataSetName\":\"A\",\"DataSetItem\":{},\"AssetBundleItem\":{},\"ProductGamePrefabName\":\"G\"}";

    /// <summary>
    /// Builds a record with two products, the first with the given size and the second with 20, so
    /// tests can see that damage to one leaves the other alone. Arguments are raw JSON text, which
    /// lets a test pass numbers such as 1e39 that no float can hold. A non-empty extra must begin
    /// with a comma, because it is put in right after the scroll position.
    /// </summary>
    private static string Record(string volume = "0.5", string scroll = "1", string size = "10", string extra = "") =>
        "{\"$type\":\"UserData\",\"ClassVersion\":5,\"Lang\":\"de\",\"CardsLang\":\"de\",\"Volume\":" + volume +
        ",\"ProductScrollPosition\":" + scroll + extra + ",\"Products\":[" + Product.Replace("SIZE", size) + "," + Product.Replace("SIZE", "20") + "]}";

    /// <summary>
    /// Volume is held between 0 and 1, also when the number is too large for a float. With two
    /// products, scroll position 99 becomes 1 and -3 becomes 0. A negative size is dropped rather
    /// than set to 0, which is why null is expected.
    /// </summary>
    [Theory]
    [InlineData("1e39", "1", "10", 1f, 1, 10L)]
    [InlineData("-1e39", "1", "10", 0f, 1, 10L)]
    [InlineData("7", "1", "10", 1f, 1, 10L)]
    [InlineData("-0.5", "1", "10", 0f, 1, 10L)]
    [InlineData("0.5", "99", "10", 0.5f, 1, 10L)]
    [InlineData("0.5", "-3", "10", 0.5f, 0, 10L)]
    [InlineData("0.5", "1", "-5", 0.5f, 1, null)]
    public void Numbers_out_of_range_are_brought_into_range_on_read(string volume, string scroll, string size, float expectedVolume, int expectedScroll, long? expectedSize)
    {
        var data = UserDataFile.Parse(System.Text.Encoding.UTF8.GetBytes(Record(volume, scroll, size)));

        Assert.Equal((expectedVolume, expectedScroll), (data.Volume, data.ProductScrollPosition));
        // null stands for a missing entry, so a stored 0 would not pass.
        Assert.Equal(expectedSize, data.Products[0].ProductBundleSizes.TryGetValue("en", out var s) ? s : null);
        Assert.Equal(20, data.Products[1].ProductBundleSizes["en"]);
    }

    [Fact]
    public void A_record_whose_volume_is_out_of_range_starts_to_the_home_screen_and_is_saved_in_range()
    {
        var dir = Directory.CreateTempSubdirectory("kv-ud-").FullName;
        File.WriteAllText(Path.Combine(dir, "userData.gd"), Record(volume: "1e39"));
        using var app = new AppHarness(dataDir: dir);

        app.StartHome();

        Assert.Equal(1f, app.Model.CurrentUserData.Volume);
        Assert.Equal("de", app.Model.CurrentUserData.Lang);
        // The test never calls a save, so start-up itself must write the corrected volume. The
        // text is matched with its space after the colon, so this also depends on the file's
        // layout.
        Assert.Contains("\"Volume\": 1,", File.ReadAllText(app.UserDataPath));
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Each case gives the text to find, its damaged replacement and a label. The label picks the
    /// one check below that expects a default; the others expect the value Record put in.
    /// </summary>
    [Theory]
    [InlineData("\"Volume\":0.5", "\"Volume\":\"loud\"", "volume")]
    [InlineData("\"ProductScrollPosition\":1", "\"ProductScrollPosition\":[1]", "page")]
    [InlineData("\"Lang\":\"de\"", "\"Lang\":7", "language")]
    [InlineData("\"en\":10", "\"en\":\"ten\"", "size")]
    [InlineData("\"ProductName\":\"Ant\"", "\"ProductName\":3, \"X\":0", "name")]
    public void A_member_of_the_wrong_kind_takes_its_default_and_the_rest_of_the_record_is_kept(string member, string damaged, string what)
    {
        var text = Record();
        // Finds the first match only, so of the two products named Ant just the first is damaged.
        // The leading quote in "Lang" keeps CardsLang from matching.
        int at = text.IndexOf(member, StringComparison.Ordinal);
        Assert.True(at >= 0, what);
        var data = UserDataFile.Parse(System.Text.Encoding.UTF8.GetBytes(text[..at] + damaged + text[(at + member.Length)..]));

        // The default volume is 1, which differs from the record's 0.5, so a default cannot pass
        // for a kept value.
        Assert.Equal(what == "volume" ? 1f : 0.5f, data.Volume);
        Assert.Equal(what == "page" ? 0 : 1, data.ProductScrollPosition);
        Assert.Equal(what == "language" ? "en" : "de", data.Lang);
        Assert.Equal("de", data.CardsLang);
        Assert.Equal(2, data.Products.Length);
        Assert.Equal(what == "size" ? (long?)null : 10L, data.Products[0].ProductBundleSizes.TryGetValue("en", out var s) ? s : null);
        Assert.Equal(what == "name" ? "" : "Ant", data.Products[0].ProductName);
        Assert.Equal(20, data.Products[1].ProductBundleSizes["en"]);
    }

    [Fact]
    public void A_record_that_is_not_one_keeps_its_place_in_the_list_as_an_empty_product()
    {
        // Puts a plain string before the two products. It becomes entry 0, and the product with
        // size 20 moves from index 1 to index 2.
        var data = UserDataFile.Parse(System.Text.Encoding.UTF8.GetBytes(Record().Replace("\"Products\":[", "\"Products\":[\"oops\",")));

        Assert.Equal(3, data.Products.Length);
        Assert.Equal("", data.Products[0].ProductName);
        Assert.Empty(data.Products[0].ProductBundleSizes);
        Assert.Equal(20, data.Products[2].ProductBundleSizes["en"]);
    }

    [Fact]
    public void A_record_with_a_byte_order_mark_reads_as_it_does_without()
    {
        // Comparing the bytes written from both results covers the whole record instead of chosen
        // members.
        var plain = System.Text.Encoding.UTF8.GetBytes(Record());
        var marked = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(plain).ToArray();

        Assert.Equal(UserDataFile.ToBytes(UserDataFile.Parse(plain)), UserDataFile.ToBytes(UserDataFile.Parse(marked)));
    }

    [Fact]
    public void Members_a_newer_version_added_survive_a_save_by_this_one()
    {
        // Adds one unknown member at the top level and one inside each product, since Replace
        // changes both, to cover the two levels at which unknown members must be carried along.
        var text = Record(extra: ",\"FutureSetting\":{\"theme\":\"night\"}").Replace("\"DataSetName\"", "\"Colour\":\"red\",\"DataSetName\"");
        var data = UserDataFile.Parse(System.Text.Encoding.UTF8.GetBytes(text));
        // Changing a known member shows that the save writes current values and does not just
        // return the text it read.
        data.Volume = 0.25f;

        var saved = System.Text.Json.Nodes.JsonNode.Parse(UserDataFile.ToBytes(data))!;

        Assert.Equal("night", (string?)saved["FutureSetting"]!["theme"]);
        Assert.Equal("red", (string?)saved["Products"]![0]!["Colour"]);
        Assert.Equal(0.25, (double)saved["Volume"]!, 3);
    }

    /// <summary>
    /// Here the known members have to survive whatever stands beside them; whether the unknown ones
    /// are written back is left unchecked.
    /// </summary>
    [Theory]
    [InlineData(",\"FutureSetting\":true")]
    [InlineData(",\"FutureSetting\":\"\\ud800\"")] // found by the fuzzer: kept as read, it could not be written back
    [InlineData(",\"Friends\":{\"names\":[\"x\"],\"n\":1e300}")]
    public void Members_this_version_does_not_know_are_skipped_and_the_settings_kept(string extra)
    {
        var data = UserDataFile.Parse(System.Text.Encoding.UTF8.GetBytes(Record(extra: extra).Replace("\"DataSetName\"", "\"Colour\":\"red\",\"DataSetName\"")));

        Assert.Equal(("de", 0.5f, 2), (data.Lang, data.Volume, data.Products.Length));
        Assert.Equal(10, data.Products[0].ProductBundleSizes["en"]);
        // Parsing the written bytes again shows that the save gave a readable record and did not
        // merely finish without an exception.
        Assert.Equal("de", UserDataFile.Parse(UserDataFile.ToBytes(data)).Lang); // and it saves
    }

    /// <summary>
    /// The "large" case ignores its content argument and builds its own bytes below.
    /// </summary>
    [Theory]
    [InlineData("{\"$type\":\"UserData\",\"Lang\":\"de\"", "small")]
    [InlineData("", "large")]
    public void An_unreadable_file_is_kept_beside_the_new_one_and_the_log_says_where(string content, string size)
    {
        using var log = new LogCapture();
        var dir = Directory.CreateTempSubdirectory("kv-ud-").FullName;
        // The large file is valid JSON padded with MAX_FILE_BYTES spaces before "Lang", so its
        // length alone makes it unreadable: it exceeds the limit by the length of the record
        // itself.
        var bytes = size == "large"
            ? System.Text.Encoding.UTF8.GetBytes(Record().Replace("\"Lang\"", new string(' ', (int)UserDataFile.MAX_FILE_BYTES) + "\"Lang\""))
            : System.Text.Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(Path.Combine(dir, "userData.gd"), bytes);
        using var app = new AppHarness(deviceLocale: "pl_PL.UTF-8", dataDir: dir);

        app.Step();

        // The end of the kept file's name is not fixed, hence the pattern; Single also fails if no
        // copy or more than one was kept.
        var kept = Directory.GetFiles(dir, "userData.gd.unreadable-*").Single();
        // The copy must match byte for byte, so the oversized file may not be cut short either.
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        Assert.Equal("pl", UserDataFile.Load(app.UserDataPath).Lang);
        Assert.True(log.Contains("kept as " + kept), string.Join("\n", log.Messages));
        Directory.Delete(dir, true);
    }
}
