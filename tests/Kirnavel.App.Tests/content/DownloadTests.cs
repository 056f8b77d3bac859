/*
 * Drives the product download chain, .xml then .dat then bundle, through a running app against a
 * local test server. A test posts DOWNLOAD_PRODUCT_START, steps frames until the complete or error
 * notification is recorded, and then checks files, recorded sizes, requests, toasts or log lines.
 * The app advances only when a test steps it, while the server works on its own, so bodies are
 * slowed, held or stalled to catch the chain at a chosen moment. The first class shares one app
 * set-up; the second builds an app inside each test.
 */
using Kirnavel.App.Content;
using Kirnavel.App.Core;
using Kirnavel.App.Tests.Support;
using Kirnavel.Engine.Platform;

namespace Kirnavel.App.Tests.Content;

/// <summary>
/// Covers the chain from end to end, the stop through settings, the presence check, deletion and
/// refused products. A test must call SetLanguages before Start: the interface language picks the
/// bundle and the cards language picks the data set.
/// </summary>
public sealed class DownloadTests : IDisposable
{
    private readonly FileServer server = new();
    private readonly AppHarness app;
    private readonly RecordingController recorder;

    public DownloadTests()
    {
        app = new AppHarness();
        recorder = RecordingController.AddTo(app);
        app.StartHome();
        // Drops what was recorded during start-up, so that later counts belong to the test alone.
        recorder.Received.Clear();
    }

    public void Dispose()
    {
        server.Dispose();
        app.Dispose();
    }

    private static byte[] Bytes(int n, byte fill = 7) => Enumerable.Repeat(fill, n).ToArray();

    /// <summary>A product whose files the test server holds, for the given languages.</summary>
    private ProductData Product(string name = "Bears", string[]? cardsLangs = null, string[]? langs = null)
    {
        var p = new ProductData { ProductId = "id", ProductName = name, DataSetName = name + "Set", ProductGamePrefabName = "G" };
        // Data sets are keyed by cards language and bundles by interface language, so the two
        // lists may differ. The fill bytes 1, 2 and 3 keep the three kinds of file distinct.
        foreach (var l in cardsLangs ?? new[] { "en" })
        {
            p.DataSetItem[l] = new ProductDataSetItem
            {
                DataSetXMLURL = server.Url($"/{name}/{l}.xml"),
                DataSetDATURL = server.Url($"/{name}/{l}.dat"),
            };
            server.Add($"/{name}/{l}.xml", Bytes(300, 1));
            server.Add($"/{name}/{l}.dat", Bytes(120_000, 2));
        }

        foreach (var l in langs ?? new[] { "en" })
        {
            p.AssetBundleItem[l] = new ProductAssetBundleItem { AssetBundleAndroidURL = server.Url($"/{name}/bundle-{l}") };
            server.Add($"/{name}/bundle-{l}", Bytes(400_000, 3));
        }

        return p;
    }

    private void SetLanguages(string lang, string cardsLang)
    {
        app.Model.CurrentUserData.Lang = lang;
        app.Model.CurrentUserData.CardsLang = cardsLang;
    }

    /// <summary>
    /// Only posts the request; the download moves on as the test steps frames afterwards.
    /// </summary>
    private void Start(ProductData product) =>
        app.App.Notify(AppNotification.DOWNLOAD_PRODUCT_START, this, new object[] { product });

    /// <summary>
    /// Stays true once either end has been recorded, so clear the recorder before waiting for a
    /// second run.
    /// </summary>
    private bool Ended => recorder.Names.Any(n => n is "DownloadProductComplete" or "DownloadProductError");

    /// <summary>
    /// For "Bears" in "en" this is Bears/assetbundles/en/Bears under the data folder; the bundle
    /// has no extension.
    /// </summary>
    private string Bundle(ProductData p, string lang) => Path.Combine(app.DataDir, p.ProductName, "assetbundles", lang, p.ProductName);

    /// <summary>
    /// For "Bears" in "en" with ".xml" this is Bears/datasets/en/BearsSet.xml; the file takes the
    /// data set's name, not the product's.
    /// </summary>
    private string DataSet(ProductData p, string lang, string ext) => Path.Combine(app.DataDir, p.ProductName, "datasets", lang, p.DataSetName + ext);

    [Fact]
    public void A_complete_chain_reports_weighted_progress_per_step_records_the_size_and_completes_once()
    {
        using var log = new LogCapture();
        SetLanguages("en", "en");
        var product = Product();
        // Product() has already registered these paths. The new entries take over, as the length
        // of 3000 checked below shows.
        server.Add("/Bears/en.xml", Bytes(3000, 1)).Slow(500, 30); // several frames inside the .xml step
        server.Add("/Bears/en.dat", Bytes(120_000, 2)).Slow(8000, 15);
        server.Add("/Bears/bundle-en", Bytes(400_000, 3)).Slow(20_000, 15);
        var stepAtProgress = new List<(int Step, float Fraction)>();

        Start(product);
        app.StepUntil(() => Ended, seconds: 30);

        var names = recorder.Names.ToList();
        Assert.Equal(1, names.Count(n => n == "DownloadProductComplete"));
        Assert.DoesNotContain("DownloadProductError", names);
        var progress = recorder.Received.Where(r => r.Name == "DownloadProductProgress").Select(r => (float)r.Data[0]).ToList();
        // Splits the reports at the first one above 0.2, where the .dat step's share ends and the
        // bundle's begins. Reports of 0.1, 0.2, 0.36 and 1 would give 0.1 and 0.2 to the .dat and
        // the rest to the bundle.
        var dat = progress.TakeWhile(f => f <= 0.2f).ToList();
        var bundle = progress.Skip(dat.Count).ToList();
        Assert.NotEmpty(dat);
        Assert.NotEmpty(bundle);
        Assert.All(dat, f => Assert.InRange(f, 0f, 0.2f));
        Assert.All(bundle, f => Assert.InRange(f, 0.2f, 1f));
        // Equality with the sorted copy means progress never falls within a step; repeated values
        // are allowed.
        Assert.Equal(dat.OrderBy(f => f), dat);
        Assert.Equal(bundle.OrderBy(f => f), bundle);
        Assert.True(bundle.Count > 3, "the bundle step should report several fractions");

        // Nothing is reported while the description downloads: the first report comes once the .dat step runs.
        Assert.True(log.Contains("bytes: "));
        Assert.Equal(400_000, product.ProductBundleSizes["en"]);
        Assert.True(product.IsAssetBundleDownloaded);
        Assert.True(app.Model.MainRemoteService.IsProductBundleExsist(product));
        Assert.Equal(3000, new FileInfo(DataSet(product, "en", ".xml")).Length);
        Assert.Equal(120_000, new FileInfo(DataSet(product, "en", ".dat")).Length);
        Assert.Empty(Directory.GetFiles(app.DataDir, "*.part", SearchOption.AllDirectories));
    }

    [Fact]
    public void Opening_settings_during_the_bundle_step_aborts_it_and_leaves_no_partial_file()
    {
        SetLanguages("en", "en");
        var product = Product();
        server.Add("/Bears/bundle-en", Bytes(2_000_000, 3)).Slow(10_000, 20);

        Start(product);
        // The bundle's part file proves that the third step is under way, and the slowed body
        // keeps it there while settings opens.
        app.StepUntil(() => File.Exists(Bundle(product, "en") + ".part"), seconds: 20);
        app.App.Notify(AppNotification.SELECT_SETTINGS, this, Array.Empty<object>());
        app.StepUntil(() => Ended, seconds: 20);
        // Gives a second end notification time to arrive, so that the count of one below means
        // something.
        app.Step(10);

        Assert.Equal(1, recorder.Names.Count(n => n == "DownloadProductError"));
        Assert.DoesNotContain("DownloadProductComplete", recorder.Names);
        Assert.False(File.Exists(Bundle(product, "en") + ".part"));
        Assert.False(File.Exists(Bundle(product, "en")));
        Assert.False(app.Model.MainRemoteService.IsProductBundleExsist(product));
        Assert.False(app.Model.MainRemoteService.IsBundleDownloading);
    }

    [Fact]
    public void Opening_settings_during_the_description_step_does_not_stop_the_chain()
    {
        SetLanguages("en", "en");
        var product = Product();
        // The held response keeps the chain in its first step until Release, so settings surely
        // opens during the .xml.
        var xml = server.Add("/Bears/en.xml", Bytes(300, 1)).Hold();

        Start(product);
        app.Step(5);
        app.App.Notify(AppNotification.SELECT_SETTINGS, this, Array.Empty<object>());
        xml.Release();
        app.StepUntil(() => Ended, seconds: 20);

        Assert.Contains("DownloadProductComplete", recorder.Names);
        Assert.True(File.Exists(Bundle(product, "en")));
    }

    [Fact]
    public void A_stop_after_the_database_arrived_but_before_its_step_resumed_still_ends_the_chain()
    {
        SetLanguages("en", "en");
        var product = Product();
        var service = app.Model.MainRemoteService;

        Start(product);
        // A current request for the .dat shows that the second step has begun.
        app.StepUntil(() => service.CurrentRequest is { } r && r.Url.EndsWith(".dat", StringComparison.Ordinal), seconds: 20);

        // No frame runs now, so the chain cannot see the finished request before the stop.
        Assert.True(SpinWait.SpinUntil(() => service.CurrentRequest!.IsDone, 10_000));
        // The stop finds no transfer left to abort, so the chain must remember it and end when its
        // step next runs.
        app.App.Notify(AppNotification.SELECT_SETTINGS, this, Array.Empty<object>());
        app.StepUntil(() => Ended, seconds: 20);
        app.Step(10);

        Assert.Equal(1, recorder.Names.Count(n => n == "DownloadProductError"));
        // Shows that the chain ended there and did not go on to the third step.
        Assert.DoesNotContain("/Bears/bundle-en", server.RequestedPaths);
        Assert.False(service.IsProductBundleExsist(product));
    }

    [Fact]
    public void A_save_that_fails_at_the_end_still_completes_the_download_and_says_why()
    {
        using var log = new LogCapture();
        app.ExpectError("Could not save the user data");
        SetLanguages("en", "en");
        var product = Product();
        File.Delete(app.UserDataPath);
        Directory.CreateDirectory(app.UserDataPath); // the rename over it fails like a broken disk would

        Start(product);
        app.StepUntil(() => Ended, seconds: 20);

        Assert.Contains("DownloadProductComplete", recorder.Names);
        Assert.False(app.Model.MainRemoteService.IsBundleDownloading);
        Assert.True(log.Contains("Could not save the user data"));
        Directory.Delete(app.UserDataPath, true);
    }

    [Fact]
    public void Without_content_length_the_bytes_written_are_recorded_so_the_product_stays_downloaded()
    {
        SetLanguages("en", "en");
        var product = Product();
        // Replaces the 400,000-byte bundle. With no Content-Length, the recorded 50,000 can only
        // come from counting what was written, and the presence check relies on that figure.
        server.Add("/Bears/bundle-en", Bytes(50_000, 3)).SendLength = false;

        Start(product);
        app.StepUntil(() => Ended, seconds: 20);

        Assert.Contains("DownloadProductComplete", recorder.Names);
        Assert.Equal(50_000, product.ProductBundleSizes["en"]);
        Assert.True(app.Model.MainRemoteService.IsProductBundleExsist(product));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    public void The_presence_check_compares_the_bundle_with_the_recorded_size(int offset, bool expected)
    {
        // Different languages show which folder is read with which: the bundle is sought under
        // "en" and the data set under "pl".
        SetLanguages("en", "pl");
        var product = Product(cardsLangs: new[] { "pl" });
        Directory.CreateDirectory(Path.GetDirectoryName(DataSet(product, "pl", ".xml"))!);
        // No .dat is written, yet the first row expects true, so the check does not ask for it.
        File.WriteAllText(DataSet(product, "pl", ".xml"), "<x/>");
        Directory.CreateDirectory(Path.GetDirectoryName(Bundle(product, "en"))!);
        File.WriteAllBytes(Bundle(product, "en"), new byte[1000]);
        // The file on disk has 1000 bytes, and a record of 1001 or 999 must both count as not
        // downloaded.
        product.ProductBundleSizes["en"] = 1000 + offset;

        Assert.Equal(expected, app.Model.MainRemoteService.IsProductBundleExsist(product));
    }

    [Fact]
    public void Delete_removes_exactly_the_bundle_folder_of_the_language_and_the_dataset_folder_of_the_cards()
    {
        SetLanguages("en", "pl");
        var product = Product();
        // Two folders match the current languages and two do not. Each holds a file, so the
        // deletion has to cope with folders that are not empty.
        foreach (var dir in new[] { "assetbundles/en", "assetbundles/ru", "datasets/pl", "datasets/en" })
        {
            var full = Path.Combine(app.DataDir, "Bears", dir);
            Directory.CreateDirectory(full);
            File.WriteAllText(Path.Combine(full, "f"), "x");
        }

        app.App.Notify(AppNotification.DELETE_PRODUCT_BUNDLE, this, new object[] { product });

        var left = Directory.GetDirectories(Path.Combine(app.DataDir, "Bears"), "*", SearchOption.AllDirectories)
            .Select(d => Path.GetRelativePath(Path.Combine(app.DataDir, "Bears"), d)).OrderBy(d => d);
        // Only assetbundles/en and datasets/pl are gone; the parent folders stay even when other
        // languages are all they hold.
        Assert.Equal(new[] { "assetbundles", "assetbundles/ru", "datasets", "datasets/en" }, left);
        Assert.False(product.IsAssetBundleDownloaded);
    }

    [Fact]
    public void Changing_the_interface_language_needs_the_whole_chain_again_and_keeps_the_other_bundle()
    {
        SetLanguages("ru", "en");
        var product = Product(langs: new[] { "ru", "de" });
        Start(product);
        app.StepUntil(() => Ended, seconds: 20);
        Assert.True(app.Model.MainRemoteService.IsProductBundleExsist(product));

        SetLanguages("de", "en");
        // The data set for "en" is still there, but no bundle for "de" is, and one missing half is
        // enough to fail the check.
        Assert.False(app.Model.MainRemoteService.IsProductBundleExsist(product));
        // Empties the request list, so the order compared below is that of the second run alone.
        while (server.RequestedPaths.TryDequeue(out _))
        {
        }

        // Without this, Ended would still be true from the first run and the wait would return at
        // once.
        recorder.Received.Clear();
        Start(product);
        app.StepUntil(() => Ended, seconds: 20);

        // The .xml and .dat are fetched again although the first run left them on disk: a run does
        // not skip steps.
        Assert.Equal(new[] { "/Bears/en.xml", "/Bears/en.dat", "/Bears/bundle-de" }, server.RequestedPaths);
        Assert.True(File.Exists(Bundle(product, "ru")));
        Assert.True(app.Model.MainRemoteService.IsProductBundleExsist(product));
    }

    /// <summary>
    /// Each row gives product name, interface language and cards language. The first two would put
    /// ".." into a folder path; the last two ask for a language the product has no entry for, since
    /// Product offers only "en".
    /// </summary>
    [Theory]
    [InlineData("../Escape", "en", "en", "not a plain folder name")]
    [InlineData("Bears", "../../x", "en", "not a plain folder name")]
    [InlineData("Bears", "en", "fr", "no \"datasets\" entry for the cards language 'fr'")]
    [InlineData("Bears", "it", "en", "no \"assetbundles\" entry for the language 'it'")]
    public void A_product_that_cannot_be_fetched_safely_ends_with_an_error_and_writes_nothing(string name, string lang, string cardsLang, string logged)
    {
        using var log = new LogCapture();
        app.ExpectError(logged);
        var product = Product("Bears");
        // Renamed after the server files were registered under "Bears", so the addresses stay
        // valid and only the name can be the cause.
        product.ProductName = name;
        SetLanguages(lang, cardsLang);

        Start(product);
        app.StepUntil(() => Ended, seconds: 10);

        Assert.Contains("DownloadProductError", recorder.Names);
        Assert.True(log.Contains(logged), string.Join("\n", log.Messages));
        // All parts are checked before the first request. Even a missing bundle entry, needed only
        // in the third step, stops the chain before the .xml is fetched.
        Assert.Empty(server.RequestedPaths);
        Assert.False(Directory.Exists(Path.Combine(app.DataDir, "..", "Escape")));
        Assert.False(Directory.Exists(Path.Combine(app.DataDir, "Bears")));
    }
}

/// <summary>
/// Covers bodies that stall or crawl, progress logging and leftovers from earlier runs. The last
/// test must fill the data folder before the app starts, so no app is shared here.
/// </summary>
public sealed class DownloadStallAndLeftoverTests : IDisposable
{
    private readonly FileServer server = new();

    public void Dispose() => server.Dispose();

    [Theory]
    [InlineData(".dat")]
    [InlineData("bundle")]
    public void A_step_whose_body_stalls_ends_with_the_error_path_a_message_and_the_tile_back_to_Download(string stalled)
    {
        using var log = new LogCapture();
        using var app = new AppHarness();
        var recorder = RecordingController.AddTo(app);
        var toasts = ToastWatcher.AddTo(app.World);
        app.StartHome();
        var service = app.Model.MainRemoteService;
        // Shortened so that the stall is noticed well within the 15 seconds the test waits.
        service.DownloadInactivitySeconds = 0.5;
        // Uses a product the app already lists, because the test looks up the tile that shows it;
        // its addresses are then pointed at the test server.
        var product = app.Model.CurrentUserData.Products[0];
        product.DataSetItem["en"] = new() { DataSetXMLURL = server.Url("/a.xml"), DataSetDATURL = server.Url("/a.dat") };
        product.AssetBundleItem["en"] = new() { AssetBundleAndroidURL = server.Url("/bundle") };
        server.Add("/a.xml", new byte[300]);
        // One body per row stops half way: 100,000 of 200,000 bytes for the .dat, or 300,000 of
        // 600,000 for the bundle. The other gets null and is sent whole.
        server.Add("/a.dat", new byte[200_000]).StallAfterBytes = stalled == ".dat" ? 100_000 : null;
        server.Add("/bundle", new byte[600_000]).StallAfterBytes = stalled == "bundle" ? 300_000 : null;
        var tile = app.World.FindComponents<Kirnavel.App.UI.ProductUIItem>().Single(t => t.ProductData == product);

        app.App.Notify(AppNotification.DOWNLOAD_PRODUCT_START, this, new object[] { product });
        app.StepUntil(() => recorder.Names.Contains("DownloadProductError"), seconds: 15);
        app.Step(3);

        Assert.DoesNotContain("DownloadProductComplete", recorder.Names);
        Assert.False(service.IsBundleDownloading);
        Assert.True(tile.DownloadButton.ActiveSelf);
        Assert.Equal(new[] { "The download stopped. Please try again." }, toasts.Shown);
        Assert.True(log.Contains("No data received for 0.5 s"), string.Join("\n", log.Messages));
    }

    [Fact]
    public void A_body_that_drips_a_byte_now_and_then_fails_once_its_rate_falls_below_the_minimum()
    {
        using var log = new LogCapture();
        using var app = new AppHarness();
        var recorder = RecordingController.AddTo(app);
        var toasts = ToastWatcher.AddTo(app.World);
        app.StartHome();
        var service = app.Model.MainRemoteService;
        // Never idle for the inactivity time-out, yet far too slow: the whole-window rate catches it.
        service.DownloadRateWindowSeconds = 1;
        // With the one-second window above, a body must bring about 1000 bytes in a second to go
        // on.
        service.DownloadMinBytesPerSecond = 1000;
        var product = app.Model.CurrentUserData.Products[0];
        product.DataSetItem["en"] = new() { DataSetXMLURL = server.Url("/a.xml"), DataSetDATURL = server.Url("/a.dat") };
        product.AssetBundleItem["en"] = new() { AssetBundleAndroidURL = server.Url("/bundle") };
        server.Add("/a.xml", new byte[300]);
        server.Add("/a.dat", new byte[20_000]);
        server.Add("/bundle", new byte[600_000]).Slow(1, 100);

        app.App.Notify(AppNotification.DOWNLOAD_PRODUCT_START, this, new object[] { product });
        app.StepUntil(() => recorder.Names.Contains("DownloadProductError"), seconds: 15);
        app.Step(3);

        Assert.DoesNotContain("DownloadProductComplete", recorder.Names);
        Assert.Equal(new[] { "The download stopped. Please try again." }, toasts.Shown);
        Assert.True(log.Contains("The body came too slowly"), string.Join("\n", log.Messages));
    }

    [Fact]
    public void Progress_is_logged_at_the_start_every_tenth_and_the_end_of_each_step()
    {
        using var log = new LogCapture();
        using var app = new AppHarness();
        var recorder = RecordingController.AddTo(app);
        app.StartHome();
        var product = app.Model.CurrentUserData.Products[0];
        product.DataSetItem["en"] = new() { DataSetXMLURL = server.Url("/a.xml"), DataSetDATURL = server.Url("/a.dat") };
        product.AssetBundleItem["en"] = new() { AssetBundleAndroidURL = server.Url("/bundle") };
        server.Add("/a.xml", new byte[300]);
        server.Add("/a.dat", new byte[200_000]).Slow(5_000, 5);
        server.Add("/bundle", new byte[800_000]).Slow(10_000, 5);

        app.App.Notify(AppNotification.DOWNLOAD_PRODUCT_START, this, new object[] { product });
        app.StepUntil(() => recorder.Names.Contains("DownloadProductComplete"), seconds: 30);

        var lines = log.Messages.Where(m => m.StartsWith("bytes: ", StringComparison.Ordinal)).ToList();
        int reports = recorder.Names.Count(n => n == "DownloadProductProgress");
        // Guards the next check: a small number of log lines proves thinning only if there were
        // far more progress reports.
        Assert.True(reports > 60, $"only {reports} progress reports: the test should span many physics steps");
        // Two steps report progress, the .dat and the bundle. Each logs at least its start and
        // end, which gives 4, and at most a start, ten tenths and an end, which gives 2 * 12 = 24.
        Assert.InRange(lines.Count, 4, 2 * 12);
        // Logged progress runs to 1 within each step, so there are two such lines, unlike the
        // notifications, which weight both steps into one range.
        Assert.Equal(2, lines.Count(l => l.EndsWith("progress: 1", StringComparison.Ordinal)));
        Assert.Contains("bytes: 800000, progress: 1", lines);
    }

    [Fact]
    public void Start_up_removes_leftovers_no_download_can_resume_and_keeps_those_it_can()
    {
        var dir = Directory.CreateTempSubdirectory("kv-left-").FullName;
        string bundles = Path.Combine(dir, "Bears", "assetbundles", "en"), sets = Path.Combine(dir, "Bears", "datasets", "en");
        Directory.CreateDirectory(bundles);
        Directory.CreateDirectory(sets);
        File.WriteAllText(Path.Combine(dir, "userData.gd.tmp"), "");
        // A part file with no record beside it cannot be resumed and must go.
        File.WriteAllBytes(Path.Combine(bundles, "Bears.part"), new byte[100]);
        File.WriteAllBytes(Path.Combine(sets, "B.dat.part"), new byte[100]);
        // This record and the part file above it make the only complete pair, so both must stay.
        File.WriteAllText(Path.Combine(sets, "B.dat.part.resume"), "{\"Url\":\"http://h/B.dat\",\"ETag\":\"\\\"v1\\\"\",\"LastModified\":null}");
        // A record with no part file has nothing to resume and must go.
        File.WriteAllText(Path.Combine(sets, "B.xml.part.resume"), "{\"Url\":\"http://h/B.xml\",\"ETag\":\"\\\"v1\\\"\",\"LastModified\":null}");
        File.WriteAllBytes(Path.Combine(sets, "C.dat.part"), new byte[100]);
        // The part file is there but its record cannot be read, so both must go.
        File.WriteAllText(Path.Combine(sets, "C.dat.part.resume"), "not a record");

        using (var app = new AppHarness(dataDir: dir))
        {
            // One frame is enough for the clean-up to be done; the app is closed before the folder
            // is listed.
            app.Step();
        }

        var left = Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dir, f)).Order();
        // Besides the resumable pair, the lock file and the user data remain, which the app itself
        // created during this run.
        Assert.Equal(new[] { "Bears/datasets/en/B.dat.part", "Bears/datasets/en/B.dat.part.resume", "kirnavel.lock", "userData.gd" }, left);
        Directory.Delete(dir, true);
    }
}
