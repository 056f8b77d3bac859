using System.Text.Json.Nodes;
using Kirnavel.App.Core;
using Kirnavel.App.Tests.Support;
using Kirnavel.ContentServing;

namespace Kirnavel.App.Tests.Content;

/// <summary>The download chain against the real content server on loopback, catalogue and files both from it.</summary>
public sealed class ContentServerDownloadTests : IAsyncLifetime
{
    private readonly string contentDir = Directory.CreateTempSubdirectory("kv-served-").FullName;
    private readonly ContentServerHost server = new();

    public async Task InitializeAsync()
    {
        var products = Path.Combine(contentDir, "products");
        Write(Path.Combine(products, "Owls", "datasets", "en", "OwlSet.xml"), 500);
        Write(Path.Combine(products, "Owls", "datasets", "en", "OwlSet.dat"), 3_000_000);
        Write(Path.Combine(products, "Owls", "assetbundles", "en", "Owls"), 12_000_000);
        var catalogue = Path.Combine(contentDir, "catalogue.json");
        const string o = "http://127.0.0.1:47810";
        File.WriteAllText(catalogue, new JsonObject
        {
            ["products"] = new JsonArray(new JsonObject
            {
                ["product_id"] = "owls", ["product_name"] = "Owls", ["dataset_name"] = "OwlSet", ["product_gameprefab_name"] = "OwlGame",
                ["datasets"] = new JsonObject { ["en"] = new JsonObject { ["dataset_xml_url"] = $"{o}/content/Owls/datasets/en/OwlSet.xml", ["dataset_dat_url"] = $"{o}/content/Owls/datasets/en/OwlSet.dat" } },
                ["assetbundles"] = new JsonObject { ["en"] = new JsonObject { ["assetbundle_android_url"] = $"{o}/content/Owls/assetbundles/en/Owls", ["assetbundle_ios_url"] = "" } },
            }),
        }.ToJsonString());
        await server.StartAsync("http://127.0.0.1:0", products, catalogue);
    }

    public async Task DisposeAsync()
    {
        await server.StopAsync();
        Directory.Delete(contentDir, true);
    }

    [Fact]
    public void The_whole_chain_downloads_from_the_content_server_with_rising_weighted_progress()
    {
        using var app = new AppHarness(server.Origin, deviceLocale: "en_US.UTF-8");
        var recorder = RecordingController.AddTo(app);
        app.StartHome();
        var product = app.Model.CurrentUserData.Products[0];
        Assert.Equal("Owls", product.ProductName);
        Assert.StartsWith(server.Origin, product.AssetBundleItem["en"].AssetBundleAndroidURL);

        app.App.Notify(AppNotification.DOWNLOAD_PRODUCT_START, this, new object[] { product });
        app.StepUntil(() => recorder.Names.Any(n => n is "DownloadProductComplete" or "DownloadProductError"), seconds: 30);

        Assert.Equal(1, recorder.Names.Count(n => n == "DownloadProductComplete"));
        var fractions = recorder.Received.Where(r => r.Name == "DownloadProductProgress").Select(r => (float)r.Data[0]).ToList();
        Assert.All(fractions, f => Assert.InRange(f, 0f, 1f));
        var dat = fractions.TakeWhile(f => f <= 0.2f).ToList();
        Assert.Equal(dat.OrderBy(f => f), dat);
        var bundle = fractions.Skip(dat.Count).ToList();
        Assert.Equal(bundle.OrderBy(f => f), bundle);
        Assert.Equal(12_000_000, product.ProductBundleSizes["en"]);
        Assert.True(app.Model.MainRemoteService.IsProductBundleExsist(product));
        Assert.True(product.IsAssetBundleDownloaded);
    }

    private static void Write(string path, int bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var data = new byte[bytes];
        new Random(3).NextBytes(data);
        File.WriteAllBytes(path, data);
    }
}

/// <summary>A part file left by a killed run, resumed against the real content server.</summary>
public sealed class ContentServerResumeTests : IAsyncLifetime
{
    private readonly string contentDir = Directory.CreateTempSubdirectory("kv-served-").FullName;
    private readonly ContentServerHost server = new();
    private byte[] bundle = Array.Empty<byte>();

    public async Task InitializeAsync()
    {
        var products = Path.Combine(contentDir, "products");
        var random = new Random(5);
        foreach (var (path, length) in new[] { ("Owls/datasets/en/OwlSet.xml", 500), ("Owls/datasets/en/OwlSet.dat", 300_000), ("Owls/assetbundles/en/Owls", 4_000_000) })
        {
            var full = Path.Combine(products, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            bundle = new byte[length];
            random.NextBytes(bundle);
            File.WriteAllBytes(full, bundle);
        }

        const string o = "http://x";
        var catalogue = Path.Combine(contentDir, "catalogue.json");
        File.WriteAllText(catalogue, new JsonObject
        {
            ["products"] = new JsonArray(new JsonObject
            {
                ["product_id"] = "owls", ["product_name"] = "Owls", ["dataset_name"] = "OwlSet", ["product_gameprefab_name"] = "OwlGame",
                ["datasets"] = new JsonObject { ["en"] = new JsonObject { ["dataset_xml_url"] = $"{o}/content/Owls/datasets/en/OwlSet.xml", ["dataset_dat_url"] = $"{o}/content/Owls/datasets/en/OwlSet.dat" } },
                ["assetbundles"] = new JsonObject { ["en"] = new JsonObject { ["assetbundle_android_url"] = $"{o}/content/Owls/assetbundles/en/Owls", ["assetbundle_ios_url"] = "" } },
            }),
        }.ToJsonString());
        await server.StartAsync("http://127.0.0.1:0", products, catalogue);
    }

    public async Task DisposeAsync()
    {
        await server.StopAsync();
        Directory.Delete(contentDir, true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_part_file_with_the_servers_validator_is_resumed_and_one_without_it_is_fetched_again(bool sameFile)
    {
        using var log = new Kirnavel.Engine.Platform.LogCapture();
        var data = Directory.CreateTempSubdirectory("kv-resume-app-").FullName;
        var url = server.Origin + "/content/Owls/assetbundles/en/Owls";
        using var client = new HttpClient();
        using var head = await client.SendAsync(new HttpRequestMessage(HttpMethod.Head, url));
        var modified = head.Content.Headers.LastModified!.Value;
        var part = Path.Combine(data, "Owls", "assetbundles", "en", "Owls.part");
        Directory.CreateDirectory(Path.GetDirectoryName(part)!);
        File.WriteAllBytes(part, sameFile ? bundle[..1_500_000] : new byte[1_500_000]);
        var stamp = (sameFile ? modified : modified.AddDays(-1)).ToString("O", System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(part + ".resume", $$"""{"Url":"{{url}}","ETag":null,"LastModified":"{{stamp}}"}""");

        using (var app = new AppHarness(server.Origin, deviceLocale: "en_US.UTF-8", dataDir: data))
        {
            var recorder = RecordingController.AddTo(app);
            app.StartHome();
            var product = app.Model.CurrentUserData.Products[0];
            app.App.Notify(AppNotification.DOWNLOAD_PRODUCT_START, this, new object[] { product });
            app.StepUntil(() => recorder.Names.Any(n => n is "DownloadProductComplete" or "DownloadProductError"), seconds: 30);

            Assert.Contains("DownloadProductComplete", recorder.Names);
            Assert.Equal(bundle.Length, product.ProductBundleSizes["en"]);
        }

        Assert.Equal(bundle, File.ReadAllBytes(Path.Combine(data, "Owls", "assetbundles", "en", "Owls")));
        Assert.Equal(sameFile, log.Contains($"Resumed {url} from byte 1500000."));
        Assert.Empty(Directory.GetFiles(data, "*.part*", SearchOption.AllDirectories));
        Directory.Delete(data, true);
    }
}
