/*
 * Installs a product correctly, damages one of its two data set files on disk, and plays it. The
 * start has to fail cleanly: back at home with no active data set, one toast, and a log line
 * naming the product and the file. The product must also fall back to not downloaded, so that its
 * tile offers the download again.
 */
using Kirnavel.App.Play;
using Kirnavel.App.Tests.Support;
using Kirnavel.App.UI;
using Kirnavel.Engine.Platform;

namespace Kirnavel.App.Tests.Play;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so this class keeps out of the way of
/// the others marked ZoomValue.
/// </summary>
[Collection("ZoomValue")]
public class DamagedDataSetTests
{
    private static readonly string[] Cards = { "butterfly", "ladybird" };

    [Theory]
    [InlineData("truncated .dat")]
    [InlineData("empty .dat")]
    [InlineData("empty .xml")]
    [InlineData("no .dat")]
    public void Play_of_a_product_with_damaged_card_data_returns_home_says_so_and_offers_Download(string damage)
    {
        using var log = new LogCapture();
        using var play = new AppHarness().StartHome().ExpectError("could not be loaded from");
        var toasts = ToastWatcher.AddTo(play.World);
        var product = play.Product("ButterflyColoring");
        play.Install<BFColoringGameView>(product, false, Cards);
        var service = play.Model.MainRemoteService;
        // Records the bundle's real length as its expected size and marks the product as
        // downloaded. The bundle then matches its record, and the damage below is the only thing
        // wrong.
        product.ProductBundleSizes[play.Model.CurrentUserData.Lang] = new FileInfo(service.BundlePath(product, play.Model.CurrentUserData.Lang)).Length;
        product.IsAssetBundleDownloaded = true;
        string xml = service.DataSetPath(product, ".xml"), dat = service.DataSetPath(product, ".dat");
        switch (damage)
        {
            case "truncated .dat":
                // Integer division keeps the first half: a file of 1001 bytes is cut to 500.
                File.WriteAllBytes(dat, File.ReadAllBytes(dat)[..(int)(new FileInfo(dat).Length / 2)]);
                break;
            case "empty .dat":
                File.WriteAllBytes(dat, Array.Empty<byte>());
                break;
            case "empty .xml":
                File.WriteAllBytes(xml, Array.Empty<byte>());
                break;
            default:
                File.Delete(dat);
                break;
        }

        play.Play(product);
        play.Step(5);

        Assert.True(play.Screens.HomeUI.SceneObject.ActiveSelf);
        Assert.False(play.CameraUI.SceneObject.ActiveSelf);
        Assert.Empty(play.Tracker.GetActiveDataSets());
        Assert.Equal(new[] { "The cards of this product are damaged. Please download it again." }, toasts.Shown);
        // The log must name the .xml path in each case, even when it is the .dat that is damaged.
        Assert.True(log.Messages.Any(m => m.Contains("ButterflyColoring", StringComparison.Ordinal) && m.Contains(xml, StringComparison.Ordinal)),
            string.Join("\n", log.Messages));
        // Both the stored flag and the check of the service must say no, since the tile below has
        // to swap Delete for Download.
        Assert.False(product.IsAssetBundleDownloaded);
        Assert.False(service.IsProductBundleExsist(product));
        var tile = play.World.FindComponents<ProductUIItem>().Single(t => t.ProductData == product);
        Assert.True(tile.DownloadButton.ActiveSelf);
        Assert.False(tile.DeleteButton.ActiveSelf);
    }
}
