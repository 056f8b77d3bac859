/*
 * Fills the product carousel and turns its buttons into notifications, stored page changes and
 * links. InitView pairs tiles with products through Tiles, sets each tile to its downloaded or not
 * downloaded look and then lays out the edges. Starting a download locks the carousel and
 * remembers the tile, and ShowDownloadProgress draws on that remembered tile. Only another
 * InitView unlocks the carousel here, so the screen has to be shown again after a download. The
 * current page lives in the user data, written by OnSectionChangeEnd and KeepChosenPage and read
 * back by InitView.
 */
using Kirnavel.App.Core;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.UI;

/// <summary>The product carousel with its tiles and the buttons around it.</summary>
public sealed class HomeUIView : BaseUIElement
{
    public RectTransform BackgroundRect = null!;
    public RectTransform ExitButtonRect = null!;
    public RectTransform SettingsButtonRect = null!;
    public RectTransform RateButtonRect = null!;
    public ScrollArea ProductsScrollRect = null!;
    public SceneObject ProductsObject = null!;
    public RectTransform LeftButtonRect = null!;
    public RectTransform RightButtonRect = null!;
    private ProductUIItem? currentProductUIItem;

    /// <summary>The application's store page, a setting of the application.</summary>
    public string StoreURL = AppSettings.DEFAULT_STORE_URL;

    /// <summary>Makes tile number i when the product list holds more products than the scene has tiles.</summary>
    public Func<int, ProductUIItem>? TileFactory;

    /// <summary>
    /// The tile last chosen for Download or Play. Nothing here clears it, so a set value alone does
    /// not mean that a download is running.
    /// </summary>
    public ProductUIItem? CurrentProductUIItem => currentProductUIItem;

    private PagedScroll Pager => ProductsScrollRect.SceneObject.GetComponent<PagedScroll>()!;

    /// <summary>
    /// Also serves as the reset after a download: it turns scrolling, the arrows and the Download
    /// buttons back on, all of which OnStartDownloadButtonSelect turned off.
    /// </summary>
    public override void InitView()
    {
        base.InitView();
        ProductsObject.SetActive(true);
        ProductsScrollRect.Enabled = true;
        Pager.PrevButton?.SetActive(true);
        Pager.NextButton?.SetActive(true);

        var userData = mainApp.mainModel.CurrentUserData;
        var tiles = Tiles();
        Pager.StartingPage = userData.ProductScrollPosition;
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            // Pairing by index needs a ProductUIItem on every shown child of the content, because
            // Tiles skips a child without one and the later tiles would then move to another
            // product.
            var product = userData.Products[i];
            tile.ProductData = product;
            tile.ProductName = product.ProductName;
            if (product.IsAssetBundleDownloaded)
            {
                tile.PlayButton.GetComponent<Button>()!.Interactable = true;
                tile.PlayImage.FillAmount = 1f;
                tile.DownloadButton.SetActive(false);
                tile.DeleteButton.SetActive(true);
            }
            else
            {
                tile.PlayButton.GetComponent<Button>()!.Interactable = false;
                // The ring starts empty here and is filled by ShowDownloadProgress; a downloaded
                // product shows it full.
                tile.PlayImage.FillAmount = 0f;
                tile.DownloadButton.SetActive(true);
                tile.DownloadButton.GetComponent<Button>()!.Interactable = true;
                tile.DeleteButton.SetActive(false);
            }
        }

        // Set again now that the tiles match the list, so a page beyond the old tile count is reachable.
        Pager.StartingPage = userData.ProductScrollPosition;
        ResizeUI();
    }

    /// <summary>
    /// Horizontal offsets count from the middle of the canvas: at a width of 1920 the exit button
    /// goes to -960 + 80 = -880 and the rate button to 960 - 120 = 840. Heights stay as they are.
    /// </summary>
    public override void ResizeUI()
    {
        float w = uiRect.Width, h = uiRect.Height;
        // The width only grows, so the background keeps its widest size after the canvas narrows,
        // while the height follows the canvas both ways.
        BackgroundRect.SizeDelta = new(MathF.Max(w, BackgroundRect.SizeDelta.X), h);
        ExitButtonRect.AnchoredPosition = new(-w / 2f + 80f, ExitButtonRect.AnchoredPosition.Y);
        SettingsButtonRect.AnchoredPosition = new(-w / 2f + 120f, SettingsButtonRect.AnchoredPosition.Y);
        RateButtonRect.AnchoredPosition = new(w / 2f - 120f, RateButtonRect.AnchoredPosition.Y);
        LeftButtonRect.AnchoredPosition = new(-w / 2f + 100f, LeftButtonRect.AnchoredPosition.Y);
        RightButtonRect.AnchoredPosition = new(w / 2f - 100f, RightButtonRect.AnchoredPosition.Y);
    }

    /// <summary>
    /// The page is stored first, because the notification can lead to the screen being rebuilt from
    /// the stored page. The tile is also remembered before notifying, so progress reported during
    /// the call already reaches it.
    /// </summary>
    public void OnStartDownloadButtonSelect(ProductUIItem productUIItem)
    {
        KeepChosenPage(productUIItem);
        ProductsScrollRect.Enabled = false;
        Pager.PrevButton?.SetActive(false);
        Pager.NextButton?.SetActive(false);
        currentProductUIItem = productUIItem;
        productUIItem.DownloadButton.GetComponent<Button>()!.Interactable = false;
        mainApp.Notify(AppNotification.DOWNLOAD_PRODUCT_START, this, new object[] { productUIItem.ProductData });
    }

    public void OnDeleteBundleButtonSelect(ProductUIItem productUIItem) =>
        mainApp.Notify(AppNotification.DELETE_PRODUCT_BUNDLE, this, new object[] { productUIItem.ProductData });

    public void OnPlayButtonSelect(ProductUIItem productUIItem)
    {
        currentProductUIItem = productUIItem;
        mainApp.Notify(AppNotification.SELECT_PLAY, this, new object[] { productUIItem.ProductData });
    }

    public void OnSettingsButtonSelect() => mainApp.Notify(AppNotification.SELECT_SETTINGS, this, Array.Empty<object>());

    public void OnRateButtonSelect() => World.Platform.OpenUrl(StoreURL);

    public void OnFBButtonSelect() => World.Platform.OpenUrl(CurrentLang().FacebookURL);

    public void OnInstaButtonSelect() => World.Platform.OpenUrl(CurrentLang().InstagramURL);

    /// <summary>
    /// A Download pressed while the carousel still glides after an arrow would otherwise rebuild the screen on the
    /// page stored before the arrow: the page of the chosen tile is the page the user settled on.
    /// </summary>
    private void KeepChosenPage(ProductUIItem productUIItem)
    {
        // Only active tiles count as pages, since Tiles hides the surplus ones. A tile that is not
        // among them gives -1 and leaves the stored page alone, and an unchanged page costs no
        // save.
        var pages = ProductsScrollRect.Content!.SceneObject.Children.Where(c => c.ActiveSelf).ToList();
        int page = pages.IndexOf(productUIItem.SceneObject);
        var userData = mainApp.mainModel.CurrentUserData;
        if (page >= 0 && userData.ProductScrollPosition != page)
        {
            userData.ProductScrollPosition = page;
            mainApp.mainModel.MainRemoteService.SaveUserData();
        }
    }

    public void OnSectionChangeEnd()
    {
        var userData = mainApp.mainModel.CurrentUserData;
        userData.ProductScrollPosition = Pager.CurrentPage;
        mainApp.mainModel.MainRemoteService.SaveUserData();
    }

    /// <summary>
    /// Takes the share done, from 0 to 1 on the same scale InitView uses for the ring. Before any
    /// tile has been chosen the call does nothing.
    /// </summary>
    public void ShowDownloadProgress(float perc)
    {
        if (currentProductUIItem != null)
        {
            currentProductUIItem.PlayImage.FillAmount = perc;
        }
    }

    public override void OnBackButtonClick() => World.Platform.Quit();

    /// <summary>
    /// Looked up on each press, so the links follow a language change without showing the screen
    /// again.
    /// </summary>
    private I18n.LangItem CurrentLang()
    {
        var model = mainApp.mainModel;
        return model.CurrentLangsData[model.CurrentUserData.Lang];
    }

    /// <summary>The tiles paired with the products, by position; made or hidden so that every named product has one.</summary>
    private List<ProductUIItem> Tiles()
    {
        var content = ProductsScrollRect.Content!.SceneObject;
        var products = mainApp.mainModel.CurrentUserData.Products;
        int wanted = products.Length;
        // Records beyond the catalogue's length keep empty names; they get no tile.
        while (wanted > 0 && string.IsNullOrEmpty(products[wanted - 1].ProductName))
        {
            wanted--;
        }

        while (content.Children.Count < wanted && TileFactory != null)
        {
            // The result is not used: the factory itself must add the new tile to the content, or
            // the count stays the same and this loop does not end. The number passed is the index
            // the new tile will have.
            TileFactory(content.Children.Count);
        }

        var tiles = new List<ProductUIItem>();
        for (int i = 0; i < content.Children.Count; i++)
        {
            var child = content.Children[i];
            // Surplus tiles are hidden, not removed, so they come back when the list grows again.
            child.SetActive(i < wanted);
            if (i < wanted && child.GetComponent<ProductUIItem>() is { } tile)
            {
                tiles.Add(tile);
            }
        }

        return tiles;
    }
}
