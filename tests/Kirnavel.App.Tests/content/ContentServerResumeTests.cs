/*
 * Runs the real content server over a temporary folder and checks what the app's downloader does
 * with a part file that was on disk before the app started. The test asks the server for the
 * bundle's ETag and Last-Modified, plants a partial bundle with a resume record beside it, and
 * only then starts the app. Both cases must end with the same complete file, so the log line is
 * what tells a resumed download from a fresh one. xUnit runs InitializeAsync before each case and
 * DisposeAsync after it.
 */
using Kirnavel.App.Core;
using Kirnavel.ContentServing;

namespace Kirnavel.App.Tests.Content;

/// <summary>A part file left by a killed run, resumed against the real content server.</summary>
public sealed class ContentServerResumeTests : IAsyncLifetime
{
    private readonly string contentDir = Directory.CreateTempSubdirectory("kv-served-").FullName;
    private readonly ContentServerHost server = new();
    /// <summary>
    /// Ends up as the 4,000,000 bytes of the Owls bundle, because the set-up loop reassigns it for
    /// each file and the bundle comes last. Keep that entry last.
    /// </summary>
    private byte[] bundle = Array.Empty<byte>();

    public async Task InitializeAsync()
    {
        var products = Path.Combine(contentDir, "products");
        var random = new Random(5);
        foreach (var (path, length) in new[] { ("Owls/datasets/en/OwlSet.xml", 500), ("Owls/datasets/en/OwlSet.dat", 300_000), ("Owls/assetbundles/en/Owls", 4_000_000) })
        {
            var full = Path.Combine(products, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Random content differs from the zeros planted in the mismatching case, so wrongly
            // kept zeros would show in the final comparison.
            bundle = new byte[length];
            random.NextBytes(bundle);
            File.WriteAllBytes(full, bundle);
        }

        const string o = "http://x";
        var catalogue = Path.Combine(contentDir, "catalogue.json");
        OwlsCatalogue.Write(catalogue, o);
        // Port 0 lets the system choose a free port, so the address must be read from
        // server.Origin after the start.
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
        using var log = new LogCapture();
        var data = Directory.CreateTempSubdirectory("kv-resume-app-").FullName;
        var url = server.Origin + "/content/Owls/assetbundles/en/Owls";
        using var client = new HttpClient();
        using var head = await client.SendAsync(new HttpRequestMessage(HttpMethod.Head, url));
        var modified = head.Content.Headers.LastModified!.Value;
        var part = Path.Combine(data, "Owls", "assetbundles", "en", "Owls.part");
        Directory.CreateDirectory(Path.GetDirectoryName(part)!);
        File.WriteAllBytes(part, sameFile ? bundle[..1_500_000] : new byte[1_500_000]);
        var stamp = (sameFile ? modified : modified.AddDays(-1)).ToString("O", System.Globalization.CultureInfo.InvariantCulture);
        // The server's validator of the file, or one of another version of it.
        var etag = System.Text.Json.JsonSerializer.Serialize(sameFile ? head.Headers.ETag!.Tag : "\"another-version\"");
        // The tag was serialised to JSON above, which adds the outer quotes and escapes the tag's
        // own, so it stands here without quotes.
        File.WriteAllText(part + ".resume", $$"""{"Url":"{{url}}","ETag":{{etag}},"LastModified":"{{stamp}}"}""");

        // The part file and its record must exist before this. The inner scope closes the app
        // before its data folder is read and deleted.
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
        // The trailing star also matches the ".part.resume" record, which must be gone too.
        Assert.Empty(Directory.GetFiles(data, "*.part*", SearchOption.AllDirectories));
        Directory.Delete(data, true);
    }
}
