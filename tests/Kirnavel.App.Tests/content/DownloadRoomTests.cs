/*
 * Checks that a product download which cannot fit on the disk ends in an error, one toast and an
 * empty bundle folder. Three ways of running out are played: a declared length that is too large,
 * a body of unknown length that outgrows the allowance, and a disk that fills although the free
 * space figure looked ample. Each test sets DownloadFreeBytes to the figure the app is to believe,
 * builds a product whose .xml and .dat are small, and steps frames through Download until the
 * chain ends.
 */
using Kirnavel.App.Content;
using Kirnavel.App.Core;
using Kirnavel.App.Tests.Support;
using Kirnavel.TestSupport.Hostile;

namespace Kirnavel.App.Tests.Content;

/// <summary>A server that lies about sizes, or sends more than the disk holds, never leaves the disk full.</summary>
public sealed class DownloadRoomTests : IDisposable
{
    /// <summary>
    /// Compared with the whole list of toasts shown, so a changed wording or a second toast fails
    /// the tests.
    /// </summary>
    private const string NO_ROOM = "There is not enough free space on the disk for this product. Free some space and try again.";

    private readonly FileServer files = new();
    /// <summary>
    /// Disposed last to first: the test with the small disk adds the disk before the app, so the
    /// app closes before the disk under its data folder goes.
    /// </summary>
    private readonly List<IDisposable> owned = new();

    public void Dispose()
    {
        files.Dispose();
        foreach (var d in Enumerable.Reverse(owned))
        {
            d.Dispose();
        }
    }

    private (AppHarness App, ToastWatcher Toasts) StartApp(string? dataDir = null)
    {
        var app = new AppHarness(dataDir: dataDir);
        owned.Add(app);
        var toasts = ToastWatcher.AddTo(app.World);
        app.StartHome();
        return (app, toasts);
    }

    /// <summary>
    /// Only the bundle address comes from the caller. The other two files total 20,300 bytes and
    /// are served normally, so the bundle is the step that runs out of room. Both languages are set
    /// to "en" because the entries are filed under that key alone.
    /// </summary>
    private ProductData Product(AppHarness app, string bundleUrl)
    {
        files.Add("/Bears/en.xml", new byte[300]);
        files.Add("/Bears/en.dat", new byte[20_000]);
        var product = new ProductData { ProductId = "id", ProductName = "Bears", DataSetName = "BearsSet", ProductGamePrefabName = "G" };
        product.DataSetItem["en"] = new ProductDataSetItem { DataSetXMLURL = files.Url("/Bears/en.xml"), DataSetDATURL = files.Url("/Bears/en.dat") };
        product.AssetBundleItem["en"] = new ProductAssetBundleItem { AssetBundleAndroidURL = bundleUrl };
        app.Model.CurrentUserData.Lang = app.Model.CurrentUserData.CardsLang = "en";
        return product;
    }

    private static void Download(AppHarness app, ProductData product)
    {
        var recorder = app.Recorder;
        recorder.Received.Clear();
        app.App.Notify(AppNotification.DOWNLOAD_PRODUCT_START, app, new object[] { product });
        app.StepUntil(() => recorder.Names.Any(n => n is "DownloadProductComplete" or "DownloadProductError"), "the end of the chain");
        // The end is noted as soon as its notification arrives; five more frames let what follows
        // it, such as a toast, happen before the asserts.
        app.Step(5);
    }

    private static string BundleFolder(AppHarness app) => Path.Combine(app.DataDir, "Bears", "assetbundles", "en");

    [Fact]
    public void A_bundle_declared_as_a_terabyte_is_refused_before_a_byte_is_written()
    {
        using var hang = new CancellationTokenSource();
        using var liar = new LoopbackServer(async ctx =>
        {
            // 1L << 40 is 1,099,511,627,776 bytes, against the 10,737,418,240 the test reports as
            // free.
            ctx.Response.ContentLength64 = 1L << 40;
            await ctx.Response.OutputStream.WriteAsync(new byte[4096]);
            await ctx.Response.OutputStream.FlushAsync();
            // Keeps the response open, so the refusal has to come from the declared length and not
            // from a body that ended early.
            await Task.Delay(Timeout.Infinite, hang.Token);
        });
        var (app, toasts) = StartApp();
        app.Model.MainRemoteService.DownloadFreeBytes = _ => 10L << 30;
        using var log = new LogCapture();

        Download(app, Product(app, liar.Origin + "/bundle"));

        Assert.Contains("DownloadProductError", app.Recorder.Names);
        Assert.True(log.Contains($"The server declares {1L << 40} bytes"), string.Join("\n", log.Messages));
        // GetFiles throws when the folder is missing, so this also needs the folder to have been
        // made.
        Assert.Empty(Directory.GetFiles(BundleFolder(app)));
        Assert.Equal(new[] { NO_ROOM }, toasts.Shown);
        // Ends the waiting handler before the server is disposed at the end of the scope.
        hang.Cancel();
    }

    [Fact]
    public void A_body_with_no_declared_length_stops_at_what_the_disk_can_spare_and_leaves_no_part_file()
    {
        files.Add("/Bears/bundle", new byte[3 << 20]).SendLength = false;
        var (app, toasts) = StartApp();
        var remote = app.Model.MainRemoteService;
        // Leaves 1 MiB above the margin. The .xml and .dat fit in it, while the 3 MiB bundle
        // passes it part way, and with no Content-Length this shows only as bytes arrive.
        remote.DownloadFreeBytes = _ => remote.DownloadFreeSpaceMargin + (1 << 20);
        using var log = new LogCapture();

        Download(app, Product(app, files.Url("/Bears/bundle")));

        Assert.Contains("DownloadProductError", app.Recorder.Names);
        Assert.True(log.Contains("more than this file may take on this disk"), string.Join("\n", log.Messages));
        Assert.Empty(Directory.GetFiles(BundleFolder(app)));
        Assert.Equal(new[] { NO_ROOM }, toasts.Shown);
    }

    [Fact]
    public void A_disk_that_fills_during_the_bundle_loses_the_part_file_says_so_and_the_record_still_saves()
    {
        // The 4 MiB bundle cannot fit on this 1 MiB disk, though the test reports 1 GiB free, so
        // the check made beforehand lets it through.
        var disk = new SmallDisk(kilobytes: 1024);
        owned.Add(disk);
        files.Add("/Bears/bundle", new byte[4 << 20]);
        var (app, toasts) = StartApp(Path.Combine(disk.Path, "data"));
        var remote = app.Model.MainRemoteService;
        // The figure lies as some file systems do: the write itself finds the disk full.
        remote.DownloadFreeBytes = _ => 1L << 30;
        using var log = new LogCapture();

        Download(app, Product(app, files.Url("/Bears/bundle")));

        Assert.Contains("DownloadProductError", app.Recorder.Names);
        Assert.True(log.Contains("The disk is full"), string.Join("\n", log.Messages));
        Assert.Empty(Directory.GetFiles(BundleFolder(app)));
        Assert.Equal(new[] { NO_ROOM }, toasts.Shown);
        // The user data lies on the same small disk, so this save depends on the room the removed
        // part file gave back.
        remote.SaveUserData();
        Assert.True(remote.LastSaveSucceeded);
    }
}
