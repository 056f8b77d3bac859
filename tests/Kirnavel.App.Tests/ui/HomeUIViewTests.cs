using Kirnavel.App.UI;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.Tests.UI;

public class HomeUIViewTests
{
    [Fact]
    public void ResizeAtWidth1080PlacesTheCornerButtonsAndArrows()
    {
        using var app = new AppFixture(1080, 1080).StartHome();
        var home = app.Home;

        Assert.Equal(1080f, app.Model.MainCanvasRect.Width, 2);
        Assert.Equal(-460f, home.ExitButtonRect.anchoredPosition.X, 2);
        Assert.Equal(-420f, home.SettingsButtonRect.anchoredPosition.X, 2);
        Assert.Equal(420f, home.RateButtonRect.anchoredPosition.X, 2);
        Assert.Equal(-440f, home.LeftButtonRect.anchoredPosition.X, 2);
        Assert.Equal(440f, home.RightButtonRect.anchoredPosition.X, 2);
        // The background keeps its own, larger width and takes the canvas height.
        Assert.Equal(1920f, home.BackgroundRect.sizeDelta.X);
        Assert.Equal(1080f, home.BackgroundRect.sizeDelta.Y, 2);
    }

    [Fact]
    public void AWiderCanvasWidensTheBackground()
    {
        using var app = new AppFixture(2560, 1080).StartHome();
        Assert.Equal(2560f, app.Home.BackgroundRect.sizeDelta.X, 2);
        Assert.Equal(2560f / 2f - 120f, app.Home.RateButtonRect.anchoredPosition.X, 2);
    }

    [Fact]
    public void TileIShowsProductIInCatalogueOrder()
    {
        using var app = new AppFixture().StartHome();
        var products = app.Model.CurrentUserData.Products;
        var tiles = app.Home.ProductsScrollRect.Content!.SceneObject.Children.Select(c => c.GetComponent<ProductUIItem>()!).ToList();

        Assert.Equal(products.Length, tiles.Count);
        Assert.Equal(products.Select(p => p.ProductName), tiles.Select(t => t.ProductName));
        Assert.Same(products[5], tiles[5].ProductData);
        Assert.Equal("Machines Space Dinos", app.World.FindObject("Tile3/Name")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void NotDownloadedTilesOfferDownloadOnlyAndDownloadingShowsProgress()
    {
        using var app = new AppFixture().StartHome();
        var tile = app.World.FindObject("Tile0")!.GetComponent<ProductUIItem>()!;
        Assert.False(tile.PlayButton.GetComponent<Button>()!.Interactable);
        Assert.Equal(0f, tile.PlayImage.FillAmount);
        Assert.False(tile.DeleteButton.ActiveSelf);

        app.Press("Tile0/DownloadButton");
        app.Home.ShowDownloadProgress(0.35f);

        Assert.Same(tile, app.Home.CurrentProductUIItem);
        Assert.Equal(0.35f, tile.PlayImage.FillAmount);
        Assert.False(tile.DownloadButton.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void SettlingOnAPageStoresAndSavesItAndARestartOpensThere()
    {
        using var app = new AppFixture().StartHome();
        app.Press("RightButton");
        app.World.Run(1f);
        app.Press("RightButton");
        app.World.Run(1f);
        app.Press("RightButton");
        app.World.Run(1f);

        Assert.Equal(3, app.Model.CurrentUserData.ProductScrollPosition);

        var again = new AppFixture();
        try
        {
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
    public void RateAndSocialButtonsOpenTheirAddresses()
    {
        using var app = new AppFixture().StartHome();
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
        File.Copy(Path.Combine(from, "userData.gd"), Path.Combine(to, "userData.gd"));
    }
}
