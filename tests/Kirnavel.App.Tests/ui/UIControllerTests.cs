/*
 * Follows the app's screen changes from the outside: tests send notifications, press buttons or
 * tap keys, then read which screens are active and how the home tiles look. The tiles show product
 * state only as of their last rebuild, so several tests change a product and check that the
 * notification brings the tile up to date. The back key, read as Escape, quits from the home
 * screen only.
 */
using Kirnavel.App.Core;

namespace Kirnavel.App.Tests.UI;

public class UIControllerTests
{
    [Fact]
    public void Start_shows_loading_alone_then_the_catalogue_brings_home()
    {
        using var app = new AppHarness();
        // A single frame leaves the app on the loading screen; StartHome below then carries the
        // same harness on to the home screen.
        app.World.Step(1f / 60f);
        Assert.Equal(new[] { "LoadingUI" }, app.ActiveScreens());

        app.StartHome();

        Assert.Equal(new[] { "HomeUI" }, app.ActiveScreens());
        Assert.False(app.Screens.ToastUI.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Select_home_on_the_home_screen_rebuilds_its_tiles()
    {
        using var app = new AppHarness().StartHome();
        var product = app.Model.CurrentUserData.Products[0];
        // Changing the model alone does not redraw the tile. The notification has to rebuild it,
        // which swaps the download button for the delete button.
        product.IsAssetBundleDownloaded = true;

        app.App.Notify(AppNotification.SELECT_HOME, app.App, Array.Empty<object>());

        Assert.Equal(new[] { "HomeUI" }, app.ActiveScreens());
        Assert.True(app.World.FindObject("Tile0/DeleteButton")!.ActiveSelf);
        Assert.False(app.World.FindObject("Tile0/DownloadButton")!.ActiveSelf);
    }

    [Fact]
    public void Download_complete_while_settings_are_up_rebuilds_the_hidden_home_screen()
    {
        using var app = new AppHarness().StartHome();
        app.App.Notify(AppNotification.SELECT_SETTINGS, app.App, Array.Empty<object>());
        var product = app.Model.CurrentUserData.Products[2];

        app.App.Notify(AppNotification.DOWNLOAD_PRODUCT_COMPLETE, app.App, new object[] { product });

        // The handler takes the product from the notification's arguments and marks it itself; the
        // test never sets the flag.
        Assert.True(product.IsAssetBundleDownloaded);
        Assert.Equal(new[] { "SettingsUI" }, app.ActiveScreens());
        // ActiveSelf is the object's own switch and ignores its parents, so it can be true while
        // the whole home screen is hidden.
        Assert.True(app.World.FindObject("Tile2/DeleteButton")!.ActiveSelf);
        Assert.Equal(1f, app.Home.SceneObject.Find("Products/Carousel/Content/Tile2/PlayButton")!.GetComponent<Engine.UI.Image>()!.FillAmount);
    }

    [Fact]
    public void The_settings_button_switches_screens_and_back_on_settings_changes_nothing()
    {
        using var app = new AppHarness().StartHome();
        app.Press("SettingsButton");
        Assert.Equal(new[] { "SettingsUI" }, app.ActiveScreens());

        app.World.Input.TapKey(Engine.Input.KeyCode.Escape);
        // The tap is only queued input until a frame runs, so the step must come before the
        // checks.
        app.World.Step(1f / 60f);

        Assert.Equal(new[] { "SettingsUI" }, app.ActiveScreens());
        Assert.False(app.Platform.QuitRequested);
    }

    [Fact]
    public void Back_on_the_home_screen_quits()
    {
        using var app = new AppHarness().StartHome();
        app.World.Input.TapKey(Engine.Input.KeyCode.Escape);
        app.World.Step(1f / 60f);
        Assert.True(app.Platform.QuitRequested);
    }

    [Fact]
    public void Download_error_returns_the_tile_to_download_and_restores_the_carousel()
    {
        using var app = new AppHarness().StartHome();
        app.Press("Tile0/DownloadButton");
        // While a download runs, the carousel is locked: scrolling is off and the arrows are
        // hidden.
        Assert.False(app.Home.ProductsScrollRect.Enabled);
        Assert.False(app.World.FindObject("LeftButton")!.ActiveSelf);

        // The error names no product, so the tile to reset has to be found without help from the
        // arguments.
        app.App.Notify(AppNotification.DOWNLOAD_PRODUCT_ERROR, app.App, Array.Empty<object>());

        Assert.True(app.Home.ProductsScrollRect.Enabled);
        Assert.True(app.World.FindObject("RightButton")!.ActiveSelf);
        var download = app.World.FindObject("Tile0/DownloadButton")!;
        Assert.True(download.ActiveSelf);
        // Being visible is not enough: the button must also accept presses again, or the user
        // could not retry.
        Assert.True(download.GetComponent<Engine.UI.Button>()!.Interactable);
    }
}
