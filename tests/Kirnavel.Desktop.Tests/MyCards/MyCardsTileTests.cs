/*
 * Builds a one-card set, serves it from a content server on loopback and drives the home screen
 * against it. No My cards service runs here: the test sets MyCardsState by hand, steps the app so
 * the tile picks the change up, and then reads the button, progress and text. Only the download
 * uses the built files, so those must exist and the server must be running before the app starts.
 */
using Kirnavel.App.Content;
using Kirnavel.App.UI;
using Kirnavel.ContentBuilder.Audio;
using Kirnavel.ContentBuilder.MyCards;
using Kirnavel.ContentServing;
using Kirnavel.Engine.UI;

namespace Kirnavel.Desktop.Tests.MyCards;

/// <summary>The My cards tile on the headless home screen, its product served by a real content server on loopback.</summary>
[Collection(MyCardsCollection.NAME)]
public sealed class MyCardsTileTests : IAsyncLifetime
{
    private readonly TempFolder temp = new();
    private readonly ContentServerHost host = new();
    private string buildDir = "";

    public async Task InitializeAsync()
    {
        string folder = temp.Combine("my-cards");
        Directory.CreateDirectory(folder);
        MyCardsPictures.DrawSun(Path.Combine(folder, "Sun.png"));
        buildDir = temp.Combine("build");
        new MyCardsBuilder(buildDir, new Narrator(), new[] { "en" }).Build(folder);
        // The product is registered before the server starts, and its files come from the build
        // made just above.
        host.ExtraProducts.Add(new ExtraProduct(MyCardsProduct.PRODUCT_NAME, MyCardsProduct.ProductDir(buildDir),
            MyCardsProduct.CatalogueEntry("http://127.0.0.1", new[] { "en" }, new[] { "en" })));
        // Port 0 lets the system pick a free port, so the app has to take the address from
        // host.Origin.
        await host.StartAsync("http://127.0.0.1:0", temp.Combine("no-samples"));
    }

    [Fact]
    public void The_tile_shows_the_build_offers_the_made_set_and_a_rebuild_deletes_the_stale_copy()
    {
        using var app = new AppHarness(host.Origin, dataDir: temp.Combine("data"));
        var state = new MyCardsState(temp.Combine("my-cards"));
        app.World.SetService(state);
        // Set before the home screen starts, so the tile meets a build already under way. Progress
        // 0.4 must show both as a fill of 0.4 and as "40 %" in the text.
        state.Set(MyCardsStatus.Waiting(state.Current.Folder) with { Progress = 0.4, Activity = "Made card 1 of 1" });
        app.StartHome();
        var product = app.Product(MyCardsState.PRODUCT_NAME);
        // The tile is found by its product object, not by position, so the order of the catalogue
        // does not matter.
        var tile = app.Home.ProductsScrollRect.Content!.SceneObject.Children.Select(c => c.GetComponent<ProductUIItem>()!).Single(t => t.ProductData == product);
        var status = tile.SceneObject.GetComponent<MyCardsTile>()!.Status;
        var download = tile.DownloadButton.GetComponent<Button>()!;
        app.Step(2);

        Assert.Equal(0.4f, tile.PlayImage.FillAmount, 3);
        Assert.False(download.Interactable);
        Assert.Equal("Making your cards… 40 %", status.Text);

        // One card and one refused file give the two lines checked below, "Cards (1): Sun" and
        // "Left out: ...".
        var ready = new MyCardsStatus(MyCardsPhase.Ready, 1, "", new[] { "Sun" }, new[] { "note.txt: not a picture" }, 0, state.Current.Folder,
            MyCardsProduct.SheetPdf(buildDir), null);
        state.Set(ready);
        app.Step(2);
        Assert.True(download.Interactable);
        Assert.Equal("Cards (1): Sun\nLeft out: note.txt: not a picture", status.Text);

        app.Home.OnStartDownloadButtonSelect(tile);
        // Waits for both conditions, so the product is marked as downloaded and no transfer is
        // still running when the file is checked.
        app.StepUntil(() => product.IsAssetBundleDownloaded && !app.Model.MainRemoteService.IsBundleDownloading, "the set to download");
        string bundle = Path.Combine(app.DataDir, MyCardsProduct.PRODUCT_NAME, "assetbundles", "en", MyCardsProduct.PRODUCT_NAME);
        Assert.True(File.Exists(bundle));

        state.Set(ready with { BuildNumber = 1, Cards = new[] { "Sun", "Moon" } });
        app.Step(3);

        // The flag and the file on disk must go together, and the button must come back so the
        // family can download again.
        Assert.False(product.IsAssetBundleDownloaded);
        Assert.False(File.Exists(bundle));
        Assert.True(tile.DownloadButton.ActiveSelf);
        Assert.True(download.Interactable);
        Assert.StartsWith("Cards (2): Sun, Moon", status.Text, StringComparison.Ordinal);

        // In the interface language.
        app.Model.CurrentUserData.Lang = "ru";
        // No new status is set here: the change of language alone must redraw the text within one
        // step.
        app.Step();
        Assert.StartsWith("Карточки (2): Sun, Moon\nНе вошли: note.txt", status.Text, StringComparison.Ordinal);
    }

    public async Task DisposeAsync()
    {
        // The server stops first because it serves files from the folder that is deleted next.
        await host.DisposeAsync();
        temp.Dispose();
    }
}
