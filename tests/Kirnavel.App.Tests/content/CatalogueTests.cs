/*
 * Starts the application against a loopback server and checks which catalogue it ends up with. A
 * usable answer is merged into the stored products and saved, while a failed, malformed, oversized
 * or missing answer leaves the built-in catalogue in use. Either way the home screen must come up,
 * so the tests first run to that point and then read the products from the model.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Kirnavel.Engine.Platform;

namespace Kirnavel.App.Tests.Content;

public class CatalogueTests
{
    /// <summary>
    /// Builds a valid catalogue with one product for each name, deriving the other fields from it:
    /// Alpha gets the id id-Alpha and the data set AlphaSet. The unknown member shows that extra
    /// fields do not spoil an entry.
    /// </summary>
    private static string ServerCatalogue(params string[] names)
    {
        var products = new JsonArray();
        foreach (var name in names)
        {
            products.Add(new JsonObject
            {
                ["product_id"] = "id-" + name,
                ["product_name"] = name,
                ["dataset_name"] = name + "Set",
                ["product_gameprefab_name"] = name + "Game",
                ["datasets"] = new JsonObject { ["en"] = new JsonObject { ["dataset_xml_url"] = "http://x/a.xml", ["dataset_dat_url"] = "http://x/a.dat" } },
                ["assetbundles"] = new JsonObject { ["en"] = new JsonObject { ["assetbundle_android_url"] = "http://x/b", ["assetbundle_ios_url"] = "http://x/i" } },
                ["unknown_member"] = 42,
            });
        }

        return new JsonObject { ["products"] = products }.ToJsonString();
    }

    [Fact]
    public void A_server_catalogue_is_merged_saved_and_brings_up_the_home_screen()
    {
        using var server = LoopbackServer.Text(ServerCatalogue("Alpha", "Beta"));
        using var app = new AppHarness(server.Origin);
        var recorder = RecordingController.AddTo(app);

        app.StartHome();

        var products = app.Model.CurrentUserData.Products;
        Assert.Equal(12, products.Length); // fewer entries than the stored list: nothing is removed
        Assert.Equal("Alpha", products[0].ProductName);
        Assert.Equal("Beta", products[1].ProductName);
        // The server sent two entries, so the third place has no name, though it still counts
        // towards the twelve.
        Assert.Equal("", products[2].ProductName);
        Assert.Equal("http://x/b", products[1].AssetBundleItem["en"].AssetBundleAndroidURL);
        Assert.Equal(1, recorder.Names.Count(n => n == "SelectHome"));
        Assert.Contains("\"Alpha\"", File.ReadAllText(app.UserDataPath));
    }

    /// <summary>
    /// Each row must be refused as a whole, including those where the fault lies inside a single
    /// entry. The error-status row carries a valid catalogue, so its status of 500 alone has to
    /// cause the fallback.
    /// </summary>
    [Theory]
    [InlineData("error-status")]
    [InlineData("not-json")]
    [InlineData("no-products")]
    [InlineData("products-not-array")]
    [InlineData("too-large")]
    [InlineData("entry-not-object")]
    [InlineData("repeated-key")]
    [InlineData("repeated-key-in-entry")]
    public void A_failed_request_or_a_body_that_is_no_catalogue_falls_back_to_the_built_in_one(string kind)
    {
        using var log = new LogCapture();
        // The last arm serves the too-large row: a string of 9 * 1024 * 1024 = 9,437,184
        // characters inside an otherwise well-formed body.
        using var server = kind switch
        {
            "error-status" => LoopbackServer.Text(ServerCatalogue("Alpha"), 500),
            "not-json" => LoopbackServer.Text("<html>maintenance</html>"),
            "no-products" => LoopbackServer.Text("{\"items\":[]}"),
            "products-not-array" => LoopbackServer.Text("{\"products\":{}}"),
            "entry-not-object" => LoopbackServer.Text("{\"products\":[1,[]]}"),
            "repeated-key" => LoopbackServer.Text("{\"products\":[],\"products\":[]}"),
            "repeated-key-in-entry" => LoopbackServer.Text("{\"products\":[{\"product_name\":\"A\",\"datasets\":{\"en\":{},\"en\":{}}}]}"),
            _ => LoopbackServer.Text("{\"products\":[\"" + new string('x', 9 * 1024 * 1024) + "\"]}"),
        };
        using var app = new AppHarness(server.Origin);

        app.StartHome();

        Assert.Equal("Alphabet", app.Model.CurrentUserData.Products[0].ProductName);
        Assert.Equal(12, app.Model.CurrentUserData.Products.Length);
        Assert.True(log.Contains("using the built-in catalogue"));
    }

    [Fact]
    public void A_byte_order_mark_and_number_values_are_read_as_text()
    {
        // Puts a byte order mark in front and turns the quoted id into the bare number 12. The id
        // must still come out as the text 12.
        var body = "\uFEFF" + ServerCatalogue("Alpha").Replace("\"id-Alpha\"", "12", StringComparison.Ordinal);
        using var server = LoopbackServer.Text(body);
        using var app = new AppHarness(server.Origin);
        app.StartHome();
        Assert.Equal("Alpha", app.Model.CurrentUserData.Products[0].ProductName);
        Assert.Equal("12", app.Model.CurrentUserData.Products[0].ProductId);
    }

    [Fact]
    public void A_server_that_never_answers_gives_up_after_five_seconds()
    {
        // The handler holds its answer for 30 seconds, longer than the 15 the test steps for, so
        // reaching the home screen depends on the client giving up.
        using var server = new LoopbackServer(_ => Task.Delay(TimeSpan.FromSeconds(30)));
        using var app = new AppHarness(server.Origin);
        var watch = Stopwatch.StartNew();

        app.StepUntil(() => app.OnHome, seconds: 15);

        // The range leaves room on both sides of five seconds for timer error and for start-up on
        // a slow machine.
        Assert.InRange(watch.Elapsed.TotalSeconds, 4.5, 9);
        Assert.Equal("Alphabet", app.Model.CurrentUserData.Products[0].ProductName);
    }
}
