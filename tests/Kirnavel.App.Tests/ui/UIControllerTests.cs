using Kirnavel.App.Core;

namespace Kirnavel.App.Tests.UI;

public class UIControllerTests
{
    [Fact]
    public void StartShowsLoadingAloneThenTheCatalogueBringsHome()
    {
        using var app = new AppFixture();
        app.World.Step(1f / 60f);
        Assert.Equal(new[] { "LoadingUI" }, app.ActiveScreens());

        app.StartHome();

        Assert.Equal(new[] { "HomeUI" }, app.ActiveScreens());
        Assert.False(app.Holder.ToastUI.SceneObject.ActiveSelf);
    }

    [Fact]
    public void SelectHomeOnTheHomeScreenRebuildsItsTiles()
    {
        using var app = new AppFixture().StartHome();
        var product = app.Model.CurrentUserData.Products[0];
        product.IsAssetBundleDownloaded = true;

        app.App.Notify(AppNotification.SELECT_HOME, app.App, Array.Empty<object>());

        Assert.Equal(new[] { "HomeUI" }, app.ActiveScreens());
        Assert.True(app.World.FindObject("Tile0/DeleteButton")!.ActiveSelf);
        Assert.False(app.World.FindObject("Tile0/DownloadButton")!.ActiveSelf);
    }

    [Fact]
    public void DownloadCompleteWhileSettingsAreUpRebuildsTheHiddenHomeScreen()
    {
        using var app = new AppFixture().StartHome();
        app.App.Notify(AppNotification.SELECT_SETTINGS, app.App, Array.Empty<object>());
        var product = app.Model.CurrentUserData.Products[2];

        app.App.Notify(AppNotification.DOWNLOAD_PRODUCT_COMPLETE, app.App, new object[] { product });

        Assert.True(product.IsAssetBundleDownloaded);
        Assert.Equal(new[] { "SettingsUI" }, app.ActiveScreens());
        Assert.True(app.World.FindObject("Tile2/DeleteButton")!.ActiveSelf);
        Assert.Equal(1f, app.Home.SceneObject.Find("Products/Carousel/Content/Tile2/PlayButton")!.GetComponent<Engine.UI.Image>()!.FillAmount);
    }

    [Fact]
    public void TheSettingsButtonSwitchesScreensAndBackOnSettingsChangesNothing()
    {
        using var app = new AppFixture().StartHome();
        app.Press("SettingsButton");
        Assert.Equal(new[] { "SettingsUI" }, app.ActiveScreens());

        app.World.Input.TapKey(Engine.Input.KeyCode.Escape);
        app.World.Step(1f / 60f);

        Assert.Equal(new[] { "SettingsUI" }, app.ActiveScreens());
        Assert.False(app.Platform.QuitRequested);
    }

    [Fact]
    public void BackOnTheHomeScreenQuits()
    {
        using var app = new AppFixture().StartHome();
        app.World.Input.TapKey(Engine.Input.KeyCode.Escape);
        app.World.Step(1f / 60f);
        Assert.True(app.Platform.QuitRequested);
    }

    [Fact]
    public void DownloadErrorReturnsTheTileToDownloadAndRestoresTheCarousel()
    {
        using var app = new AppFixture().StartHome();
        app.Press("Tile0/DownloadButton");
        Assert.False(app.Home.ProductsScrollRect.Enabled);
        Assert.False(app.World.FindObject("LeftButton")!.ActiveSelf);

        app.App.Notify(AppNotification.DOWNLOAD_PRODUCT_ERROR, app.App, Array.Empty<object>());

        Assert.True(app.Home.ProductsScrollRect.Enabled);
        Assert.True(app.World.FindObject("RightButton")!.ActiveSelf);
        var download = app.World.FindObject("Tile0/DownloadButton")!;
        Assert.True(download.ActiveSelf);
        Assert.True(download.GetComponent<Engine.UI.Button>()!.Interactable);
    }
}
