/*
 * Publishes one product made of random bytes into a temporary tree, serves that tree through nginx
 * and through the in-process server, and compares what arrives with the bytes that went in. xUnit
 * creates the Site fixture once, awaits its InitializeAsync before the tests and hands the same
 * instance to each of them. BundleUrl finds the published address of the bundle for a chosen
 * server, and Download runs a complete app against an origin. Tests that store downloads use a
 * temporary data folder of their own, so the shared tree stays as published.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using Kirnavel.App.Core;
using Kirnavel.ContentServing;

namespace Kirnavel.App.Tests.Content;

/// <summary>
/// A published tree served the way production serves it, by nginx on loopback, and the same tree served by the
/// in-process content server: the app downloads through both, resumes a cut-off bundle with a range request,
/// and a cache revalidating the catalogue gets a 304.
/// </summary>
public sealed class PublishedSiteTests : IClassFixture<PublishedSiteTests.Site>
{
    private readonly Site site;

    public PublishedSiteTests(Site site) => this.site = site;

    public sealed class Site : IAsyncLifetime
    {
        private readonly string dir = Directory.CreateTempSubdirectory("kv-site-").FullName;

        /// <summary>
        /// The bytes put into the tree and also the expected result of the downloads. At 3,000,000
        /// bytes the bundle leaves 2,000,000 to fetch after the cut at 1,000,000 in the resume
        /// test.
        /// </summary>
        public byte[] Bundle { get; } = RandomBytes(6, 3_000_000);

        /// <summary>
        /// Null until InitializeAsync has published the tree and created the server.
        /// </summary>
        public NginxServer Nginx { get; private set; } = null!;

        public ContentServerHost InProcess { get; } = new();

        public string SiteDir => Path.Combine(dir, "site");

        public async Task InitializeAsync()
        {
            var products = Path.Combine(dir, "products");
            Write(Path.Combine(products, "Owls", "datasets", "en", "OwlSet.xml"), RandomBytes(4, 500));
            Write(Path.Combine(products, "Owls", "datasets", "en", "OwlSet.dat"), RandomBytes(5, 400_000));
            Write(Path.Combine(products, "Owls", "assetbundles", "en", "Owls"), Bundle);
            OwlsCatalogue.Write(Path.Combine(dir, "catalogue.json"), "http://127.0.0.1:47810");

            // The port must be known before publishing, because Publish is given the complete
            // origin and nginx then has to listen on that same port.
            int port = NginxServer.FreePort();
            SitePublisher.Publish(products, null, $"http://127.0.0.1:{port}", SiteDir);
            Nginx = new NginxServer(SiteDir, port);
            // Port 0 lets the system pick a free port, so the address of this server has to be
            // read from InProcess.Origin after the start. It serves the tree published above and
            // therefore starts last.
            await InProcess.StartAsync("http://127.0.0.1:0", Path.Combine(SiteDir, "content"), Path.Combine(SiteDir, SitePublisher.CataloguePathInTree));
        }

        /// <summary>
        /// Only "nginx" selects nginx; any other name gives the in-process server.
        /// </summary>
        public string Origin(string server) => server == "nginx" ? Nginx.Origin : InProcess.Origin;

        public async Task DisposeAsync()
        {
            // Nginx is still null if set-up failed before it was created. Both servers are stopped
            // before the folder they serve is deleted.
            Nginx?.Dispose();
            await InProcess.StopAsync();
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("nginx")]
    [InlineData("in-process")]
    public void The_app_downloads_a_whole_product_from_the_published_tree(string server)
    {
        using var data = new TempFolder();
        var product = Download(site.Origin(server), data.Path);

        // The tree was published with the nginx origin, yet with the in-process server the app
        // must end up with that server's address. The prefix ends in a dot because the published
        // name goes on after "Owls", while the local copy checked next is plain "Owls".
        Assert.StartsWith(site.Origin(server) + "/content/Owls/assetbundles/en/Owls.", product.AssetBundleItem["en"].AssetBundleAndroidURL);
        Assert.Equal(site.Bundle, File.ReadAllBytes(Path.Combine(data.Path, "Owls", "assetbundles", "en", "Owls")));
        Assert.Equal(site.Bundle.Length, product.ProductBundleSizes["en"]);
    }

    [Theory]
    [InlineData("nginx")]
    [InlineData("in-process")]
    public async Task A_bundle_cut_off_half_way_is_resumed_with_a_range_request(string server)
    {
        using var log = new LogCapture();
        using var data = new TempFolder();
        string url = BundleUrl(server);
        using var client = new HttpClient();
        // A HEAD request yields the ETag and Last-Modified values for the resume record without
        // transferring the bundle.
        using var head = await client.SendAsync(new HttpRequestMessage(HttpMethod.Head, url));
        head.EnsureSuccessStatusCode();
        var part = Path.Combine(data.Path, "Owls", "assetbundles", "en", "Owls.part");
        Directory.CreateDirectory(Path.GetDirectoryName(part)!);
        // The part file has to be a true beginning of the bundle, as the remaining bytes are
        // appended to it and the result is compared as a whole.
        File.WriteAllBytes(part, site.Bundle[..1_000_000]);
        // Stands for the record an interrupted download leaves beside its part file. A weak ETag
        // is stored as null, because a weak one does not promise identical bytes and so cannot
        // vouch for a range; Last-Modified is recorded in either case.
        File.WriteAllText(part + ".resume", JsonSerializer.Serialize(new
        {
            Url = url, ETag = head.Headers.ETag is { IsWeak: false } tag ? tag.Tag : null, LastModified = head.Content.Headers.LastModified,
        }));

        Download(site.Origin(server), data.Path);

        Assert.Equal(site.Bundle, File.ReadAllBytes(Path.Combine(data.Path, "Owls", "assetbundles", "en", "Owls")));
        // Equal bytes alone would also be the result of a fresh full download; the log line shows
        // that the part file was used.
        Assert.True(log.Contains($"Resumed {url} from byte 1000000."), "the bundle was not resumed");
        if (server == "nginx")
        {
            // The access log must show status 206 with only the missing 3,000,000 - 1,000,000 =
            // 2,000,000 bytes.
            Assert.Contains($"GET {new Uri(url).AbsolutePath} 206 {site.Bundle.Length - 1_000_000}", site.Nginx.AccessLog);
        }
    }

    [Fact]
    public async Task Nginx_answers_an_unchanged_catalogue_with_304_and_caches_files_for_good()
    {
        using var client = new HttpClient();
        using var catalogue = await client.GetAsync(site.Nginx.Origin + ContentServerHost.CATALOGUE_PATH);
        catalogue.EnsureSuccessStatusCode();
        Assert.Equal("application/json", catalogue.Content.Headers.ContentType?.MediaType);
        // If there is no Cache-Control header the expression is null, which Assert.True rejects as
        // well.
        Assert.True(catalogue.Headers.CacheControl?.NoCache, "the catalogue must be revalidated on every use");
        var etag = catalogue.Headers.ETag ?? throw new InvalidOperationException("no ETag on the catalogue");

        using var again = new HttpRequestMessage(HttpMethod.Get, site.Nginx.Origin + ContentServerHost.CATALOGUE_PATH);
        // Sends back the tag just received; as the catalogue has not changed in between, the
        // answer has to be 304.
        again.Headers.IfNoneMatch.Add(etag);
        using var unchanged = await client.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, unchanged.StatusCode);

        using var bundle = await client.SendAsync(new HttpRequestMessage(HttpMethod.Head, BundleUrl("nginx")));
        Assert.Equal(site.Bundle.Length, bundle.Content.Headers.ContentLength);
        Assert.Contains("bytes", bundle.Headers.AcceptRanges);
        Assert.Equal(TimeSpan.FromDays(365), bundle.Headers.CacheControl?.MaxAge);
    }

    [Fact]
    public async Task Two_hundred_concurrent_bundle_downloads_from_nginx_arrive_intact()
    {
        // The limit equals the number of requests, so none of them has to queue for a connection.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 200 };
        using var client = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(60) };
        string url = BundleUrl("nginx");
        var expected = SHA256.HashData(site.Bundle);
        var hashes = await Task.WhenAll(Enumerable.Range(0, 200).Select(async _ =>
        {
            // Each body is hashed while it streams in, so 200 copies of 3,000,000 bytes, 600 MB in
            // all, are not held in memory at once.
            using var stream = await client.GetStreamAsync(url);
            return await SHA256.HashDataAsync(stream);
        }));

        Assert.All(hashes, h => Assert.Equal(expected, h));
    }

    /// <summary>
    /// Takes the address from the published catalogue, since the published file name is not plain
    /// "Owls". Only its path is kept and the origin of the chosen server is put before it, because
    /// the tree was published with the nginx origin.
    /// </summary>
    private string BundleUrl(string server)
    {
        var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(site.SiteDir, SitePublisher.CataloguePathInTree)));
        var published = new Uri(catalogue.RootElement.GetProperty("products")[0].GetProperty("assetbundles").GetProperty("en").GetProperty("assetbundle_android_url").GetString()!);
        return site.Origin(server) + published.AbsolutePath;
    }

    /// <summary>
    /// Starts an app on the given origin and data folder, downloads its first product and returns
    /// that product once the download has completed. The harness is disposed on return, so callers
    /// look only at the product's data and at the files in dataDir, which they own.
    /// </summary>
    private static Kirnavel.App.Content.ProductData Download(string origin, string dataDir)
    {
        using var app = new AppHarness(origin, deviceLocale: "en_US.UTF-8", dataDir: dataDir);
        var recorder = RecordingController.AddTo(app);
        app.StartHome();
        var product = app.Model.CurrentUserData.Products[0];
        Assert.Equal("Owls", product.ProductName);
        app.App.Notify(AppNotification.DOWNLOAD_PRODUCT_START, typeof(PublishedSiteTests), new object[] { product });
        // Waiting for either outcome lets a failed download end the wait at once instead of using
        // up the 30 seconds.
        app.StepUntil(() => recorder.Names.Any(n => n is "DownloadProductComplete" or "DownloadProductError"), seconds: 30);
        // The filter keeps names starting with "DownloadProductC" and the error, so a second
        // completion or an error beside the completion fails the test too.
        Assert.Equal(new[] { "DownloadProductComplete" }, recorder.Names.Where(n => n.StartsWith("DownloadProductC", StringComparison.Ordinal) || n == "DownloadProductError"));
        Assert.True(app.Model.MainRemoteService.IsProductBundleExsist(product));
        return product;
    }

    /// <summary>
    /// A fixed seed gives the same bytes for every call in a run, so different files get different
    /// seeds.
    /// </summary>
    private static byte[] RandomBytes(int seed, int length)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
