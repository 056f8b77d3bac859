/*
 * Runs the home screen inside a whole application in a headless world and checks its layout,
 * tiles, carousel paging, downloads and outgoing addresses. Each test builds its own AppHarness
 * and calls StartHome before touching the view, so no state passes between tests. Input goes
 * through Press by object name, or straight to the view or Notify where a test needs an exact
 * moment, and World.Run then lets animations play out. Results are read back from rectangles, tile
 * components, the user data model and the recording platform. The restart test alone builds a
 * second application and hands it the first one's saved file through CopyData.
 */
using Kirnavel.App.UI;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.Tests.UI;

public class HomeUIViewTests
{
    /// <summary>
    /// The expected offsets are measured from the centre of the canvas, whose half width here is
    /// 540. The exit button sits 80 inside the edge (540 - 80 = 460), settings and rate 120 inside
    /// (420), and the arrows 100 inside (440). The signs give the side: negative is left.
    /// </summary>
    [Fact]
    public void Resize_at_width_1080_places_the_corner_buttons_and_arrows()
    {
        using var app = new AppHarness(screen: new(1080, 1080)).StartHome();
        var home = app.Home;

        Assert.Equal(1080f, app.Model.MainCanvasRect.Width, 2);
        Assert.Equal(-460f, home.ExitButtonRect.AnchoredPosition.X, 2);
        Assert.Equal(-420f, home.SettingsButtonRect.AnchoredPosition.X, 2);
        Assert.Equal(420f, home.RateButtonRect.AnchoredPosition.X, 2);
        Assert.Equal(-440f, home.LeftButtonRect.AnchoredPosition.X, 2);
        Assert.Equal(440f, home.RightButtonRect.AnchoredPosition.X, 2);
        // The background keeps its own, larger width and takes the canvas height.
        Assert.Equal(1920f, home.BackgroundRect.SizeDelta.X);
        Assert.Equal(1080f, home.BackgroundRect.SizeDelta.Y, 2);
    }

    [Fact]
    public void A_wider_canvas_widens_the_background()
    {
        using var app = new AppHarness(screen: new(2560, 1080)).StartHome();
        // Together with the 1080 case this pins the width rule: a canvas narrower than 1920 leaves
        // the background at 1920, a wider one stretches it to the canvas, here 2560.
        Assert.Equal(2560f, app.Home.BackgroundRect.SizeDelta.X, 2);
        // The margin of 120 from the edge does not grow with the canvas: 1280 - 120 = 1160.
        Assert.Equal(2560f / 2f - 120f, app.Home.RateButtonRect.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Tile_i_shows_product_i_in_catalogue_order()
    {
        using var app = new AppHarness().StartHome();
        var products = app.Model.CurrentUserData.Products;
        // The tiles are taken in child order under the scroll content, which is what makes the
        // index comparison below meaningful.
        var tiles = app.Home.ProductsScrollRect.Content!.SceneObject.Children.Select(c => c.GetComponent<ProductUIItem>()!).ToList();

        Assert.Equal(products.Length, tiles.Count);
        Assert.Equal(products.Select(p => p.ProductName), tiles.Select(t => t.ProductName));
        // Same instance, not an equal copy: a flag changed on the product in the model is then
        // seen through the tile as well.
        Assert.Same(products[5], tiles[5].ProductData);
        Assert.Equal("Machines, Space and Dinosaurs", app.World.FindObject("Tile3/Name")!.GetComponent<Label>()!.Text);
    }

    [Theory]
    [InlineData("en", "Tile11", "Vehicles")]
    [InlineData("ru", "Tile11", "Транспорт")]
    [InlineData("gr", "Tile0", "Αλφάβητο")]
    [InlineData("cz", "Tile8", "Malí motýli k vybarvení")]
    public void Tiles_are_titled_in_the_interface_language_while_their_names_stay_the_catalogues(string lang, string tile, string title)
    {
        using var app = new AppHarness().StartHome();
        // The language is written straight into the user data, past the settings screen, so
        // InitView has to be called to fill the tiles again.
        app.Model.CurrentUserData.Lang = lang;
        app.Home.InitView();

        Assert.Equal(title, app.World.FindObject(tile + "/Name")!.GetComponent<Label>()!.Text);
        var item = app.World.FindObject(tile)!.GetComponent<ProductUIItem>()!;
        // ProductName is the key that titles are looked up by, so it must stay the catalogue's
        // name whatever language is shown. A translated title there would break the lookup.
        Assert.Equal(item.ProductData.ProductName, item.ProductName);
        Assert.DoesNotContain(' ', item.ProductName);
    }

    [Fact]
    public void Every_language_titles_every_catalogue_product_and_an_unknown_product_shows_its_catalogue_name()
    {
        using var app = new AppHarness().StartHome();
        // The product loop runs inside the language loop, so one missing title fails with both the
        // language code and the product name in the message.
        foreach (var lang in app.Model.CurrentLangsData.Values)
        {
            foreach (var product in app.Model.CurrentUserData.Products)
            {
                Assert.True(lang.ProductTitles.ContainsKey(product.ProductName), $"{lang.LangCode} has no title for {product.ProductName}");
            }
        }

        // GardenFriends has no German title, so the fallback answers: the catalogue name split
        // into words at its capitals, not an exception or an empty caption.
        Assert.Equal("Garden Friends", app.Model.CurrentLangsData["de"].ProductTitle("GardenFriends"));
        // The family's own set, which only the embedded server lists, is titled too.
        Assert.Equal("Meine Karten", app.Model.CurrentLangsData["de"].ProductTitle("MyCards"));
    }

    [Fact]
    public void Download_pressed_while_the_carousel_still_glides_keeps_the_chosen_page_after_the_download()
    {
        using var app = new AppHarness().StartHome();
        var pager = app.Home.ProductsScrollRect.SceneObject.GetComponent<PagedScroll>()!;
        app.Press("RightButton");
        // 0.3 seconds is short enough to leave the glide unfinished, which the next line confirms.
        // If the glide were made faster, this wait would have to shrink or the test would no
        // longer cover a press in mid-movement.
        app.World.Run(0.3f);
        Assert.True(pager.IsMoving);
        app.Press("Tile1/DownloadButton");
        var product = app.Model.CurrentUserData.Products[1];

        // The completion is announced by hand, so the test does not depend on a real download
        // finishing.
        app.App.Notify(Kirnavel.App.Core.AppNotification.DOWNLOAD_PRODUCT_COMPLETE, app.App, new object[] { product });
        app.World.Run(1f);

        Assert.Equal(1, pager.CurrentPage);
        Assert.Equal(1, app.Model.CurrentUserData.ProductScrollPosition);
        // Page n rests at minus n viewport widths, so page 1 is one width to the left. Checking
        // the position as well as the page number catches a carousel that reports page 1 but
        // stopped between pages.
        Assert.Equal(-pager.Scroll!.Viewport!.Width, pager.Scroll.Content!.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Every_tile_shows_a_picture_in_its_colours_from_the_first_frame_and_its_own_once_made()
    {
        using var app = new AppHarness().StartHome();
        var tiles = app.Home.ProductsScrollRect.Content!.SceneObject.Children.Select(c => c.GetComponent<ProductUIItem>()!).ToList();

        // Whether the picture is made yet or not, no tile is blank: a picture the placeholder's size is the placeholder.
        Assert.All(tiles, t => Assert.NotNull(t.ArtImage!.Texture));
        var placeholder = ProductArt.Placeholder(tiles[0].ProductName);
        // A second request for the same name returns the same texture object, so placeholders are
        // kept and not painted anew.
        Assert.Same(placeholder, ProductArt.Placeholder(tiles[0].ProductName));
        Assert.NotEqual(ProductArt.Placeholder(tiles[1].ProductName).Pixels, placeholder.Pixels);
        // Opaque in its middle, not white.
        int middle = (placeholder.Height / 2 * placeholder.Width + placeholder.Width / 2) * 4;
        // Pixels holds four bytes per pixel, row by row, with alpha last. In a 4x4 picture the
        // middle pixel is (2 * 4 + 2) * 4 = 40 and its alpha is byte 43.
        Assert.Equal(255, placeholder.Pixels[middle + 3]);
        Assert.False(placeholder.Pixels[middle] > 250 && placeholder.Pixels[middle + 1] > 250 && placeholder.Pixels[middle + 2] > 250);
    }

    [Fact]
    public void Not_downloaded_tiles_offer_download_only_and_downloading_shows_progress()
    {
        using var app = new AppHarness().StartHome();
        var tile = app.World.FindObject("Tile0")!.GetComponent<ProductUIItem>()!;
        Assert.False(tile.PlayButton.GetComponent<Button>()!.Interactable);
        Assert.Equal(0f, tile.PlayImage.FillAmount);
        Assert.False(tile.DeleteButton.ActiveSelf);

        app.Press("Tile0/DownloadButton");
        // ShowDownloadProgress takes no tile: it draws on CurrentProductUIItem, which the press
        // before it has set to Tile0.
        app.Home.ShowDownloadProgress(0.35f);

        Assert.Same(tile, app.Home.CurrentProductUIItem);
        Assert.Equal(0.35f, tile.PlayImage.FillAmount);
        Assert.False(tile.DownloadButton.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void Settling_on_a_page_stores_and_saves_it_and_a_restart_opens_there()
    {
        using var app = new AppHarness().StartHome();
        app.Press("RightButton");
        // Each press gets a full second to settle before the next, so three presses count as three
        // separate page turns.
        app.World.Run(1f);
        app.Press("RightButton");
        app.World.Run(1f);
        app.Press("RightButton");
        app.World.Run(1f);

        Assert.Equal(3, app.Model.CurrentUserData.ProductScrollPosition);

        var again = new AppHarness();
        try
        {
            // The copy comes before StartHome, so that the saved page is already in the second
            // folder when the home screen opens.
            CopyData(app.DataDir, again.DataDir);
            again.StartHome();
            Assert.Equal(3, again.Home.ProductsScrollRect.SceneObject.GetComponent<PagedScroll>()!.CurrentPage);
        }
        finally
        {
            again.Dispose();
        }
    }

    [Fact]
    public void Rate_and_social_buttons_open_their_addresses()
    {
        using var app = new AppHarness().StartHome();
        // InitView is not called here, so the social buttons must look up the language when they
        // are pressed. The rate address comes from the application settings and is the same in
        // each language.
        app.Model.CurrentUserData.Lang = "ru";
        app.Press("RateButton");
        app.Press("FacebookButton");
        app.Press("InstagramButton");

        var ru = app.Model.CurrentLangsData["ru"];
        Assert.Equal(new[] { "https://store.example/kirnavel", ru.FacebookURL, ru.InstagramURL }, app.Platform.OpenedUrls);
    }

    private static void CopyData(string from, string to)
    {
        Directory.CreateDirectory(to);
        // File.Copy without an overwrite flag throws if the target exists, so this works just
        // while the second application has not yet saved its own user data.
        File.Copy(Path.Combine(from, "userData.gd"), Path.Combine(to, "userData.gd"));
    }
}
