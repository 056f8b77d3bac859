/*
 * Runs one product download through the application with ContentServerHost as the server. Set-up
 * writes the product files and a catalogue to a temporary folder and starts the server on them;
 * the test then brings up the home screen, which loads that catalogue, and downloads its first
 * product. Progress, the recorded size and the presence check are examined at the end.
 */
using Kirnavel.App.Core;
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
        // Not the address the server listens on, because port 0 below lets the system choose one.
        // The test checks that the product's address starts with the server's real origin, so the
        // catalogue cannot be passed on unchanged.
        const string o = "http://127.0.0.1:47810";
        OwlsCatalogue.Write(catalogue, o);
        await server.StartAsync("http://127.0.0.1:0", products, catalogue);
    }

    public async Task DisposeAsync()
    {
        // The server stops first, so that it no longer serves from the folder being deleted.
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
        // Fractions up to 0.2 belong to the .dat step and later ones to the bundle. Each part is
        // compared with its sorted copy, which proves that it never falls.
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
        // The fixed seed gives the same file contents on every run.
        new Random(3).NextBytes(data);
        File.WriteAllBytes(path, data);
    }
}
