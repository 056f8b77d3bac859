/*
 * Assembles the home screen's scene objects and hands their references to HomeUIView. Build makes
 * the fixed controls, wires their clicks to the view's handlers and adds the first tiles; Tile
 * makes one product card and is also passed on as TileFactory, so the view can add cards later.
 * Edge buttons whose x is 0 here get their horizontal place from HomeUIView.ResizeUI, so Build has
 * to run before the view's InitView. Product names, download state and paging position are filled
 * in by the view as well.
 */
using System.Numerics;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;
using static Kirnavel.App.UI.UIBuilder;

namespace Kirnavel.App.UI;

/// <summary>The home screen's layout: sky, title, corner buttons, the carousel with one tile per product, and the arrows.</summary>
public static class HomeUILayout
{
    /// <summary>
    /// At 780 high a tile leaves 10 units free above and below inside the 800-high carousel.
    /// </summary>
    public const float TILE_WIDTH = 600f;
    public const float TILE_HEIGHT = 780f;

    /// <summary>How far the title keeps from each side: past the two social buttons at the top right.</summary>
    public const float TOP_ROW_INSET = 300f;

    /// <summary>
    /// Fills the view's control references, which InitView and ResizeUI use without null checks.
    /// </summary>
    public static void Build(HomeUIView home, Texture2D sky, int tileCount, string storeUrl, string cardArtFolder)
    {
        var screen = home.SceneObject;
        screen.GetComponent<RectTransform>()!.Stretch();
        home.StoreURL = storeUrl;

        // The width of 1920 acts as a floor: ResizeUI takes the larger of the canvas width and the
        // current width, while the height follows the canvas.
        var background = Panel(screen, "Background", 0, 0, 1920, 1080, Vector4.One, 0);
        background.Texture = sky;
        home.BackgroundRect = background.Rect!;

        // The title spans the top row between the corner buttons, so on a narrow canvas it shrinks instead of
        // running under them; the rows follow the top and bottom edges of a tall one.
        var title = Text(screen, "Title", 0, -80, 0, 100, "KIRNAVEL", 84, UIPalette.Title, bold: true);
        title.Wrap = false;
        title.Rect!.AnchorMin = new Vector2(0, 1);
        title.Rect.AnchorMax = new Vector2(1, 1);
        // With anchors on both sides the width is the canvas width minus twice the inset, so 1920
        // gives 1320. The inset of 300 clears the Instagram button, whose far edge lies 220 + 55 =
        // 275 from the right.
        title.Rect.SizeDelta = new Vector2(-2 * TOP_ROW_INSET, 100);

        // The x of 0 is provisional: ResizeUI counts from the horizontal centre, so the anchor
        // must stay at 0.5 for its offsets to reach the edge. Settings and Rate follow the same
        // rule.
        var exit = IconButton(screen, "ExitButton", 0, -75, 110, 110, UIPalette.Red, IconShape.Exit, UIPalette.White);
        exit.Rect!.Anchor(0.5f, 1);
        exit.OnClick.AddListener(home.OnBackButtonClick);
        home.ExitButtonRect = exit.Rect!;

        var settings = IconButton(screen, "SettingsButton", 0, 120, 150, 150, UIPalette.Blue, IconShape.Gear, UIPalette.White);
        settings.Rect!.Anchor(0.5f, 0);
        settings.OnClick.AddListener(home.OnSettingsButtonSelect);
        home.SettingsButtonRect = settings.Rect!;

        var rate = IconButton(screen, "RateButton", 0, 120, 150, 150, UIPalette.Yellow, IconShape.Star, UIPalette.White);
        rate.Rect!.Anchor(0.5f, 0);
        rate.OnClick.AddListener(home.OnRateButtonSelect);
        home.RateButtonRect = rate.Rect!;

        // The social buttons follow the top right corner by their anchors; no layout code moves them.
        var facebook = IconButton(screen, "FacebookButton", -90, -75, 110, 110, UIPalette.Facebook, IconShape.Facebook, UIPalette.White);
        facebook.Rect!.Anchor(1, 1);
        facebook.OnClick.AddListener(home.OnFBButtonSelect);
        var instagram = IconButton(screen, "InstagramButton", -220, -75, 110, 110, UIPalette.Instagram, IconShape.Instagram, UIPalette.White);
        instagram.Rect!.Anchor(1, 1);
        instagram.OnClick.AddListener(home.OnInstaButtonSelect);

        var products = Stretch(screen, "Products").SceneObject;
        home.ProductsObject = products;

        var carouselRect = Rect(products, "Carousel", 0, 10, 0, 800);
        carouselRect.AnchorMin = new Vector2(0, 0.5f);
        carouselRect.AnchorMax = new Vector2(1, 0.5f);
        // Leaves 220 units on each side. The arrows, centred 100 from the edge and 120 wide, end
        // at 160, so 60 units stay free between arrow and carousel.
        carouselRect.SizeDelta = new Vector2(-440, 800);
        var carousel = carouselRect.SceneObject;
        carousel.AddComponent<RectMask>();
        var scroll = carousel.AddComponent<ScrollArea>();
        scroll.Content = Rect(carousel, "Content", 0, 0, 0, 800);
        var pager = carousel.AddComponent<PagedScroll>();
        pager.OnPageChangeEnded.AddListener(home.OnSectionChangeEnd);
        home.ProductsScrollRect = scroll;

        // The arrows are children of the products group, not of the masked carousel, which would
        // clip them outside its rectangle.
        var left = IconButton(products, "LeftButton", 0, 10, 120, 170, new Vector4(1, 1, 1, 0.85f), IconShape.ArrowLeft, UIPalette.Orange, radius: 40);
        var right = IconButton(products, "RightButton", 0, 10, 120, 170, new Vector4(1, 1, 1, 0.85f), IconShape.ArrowRight, UIPalette.Orange, radius: 40);
        home.LeftButtonRect = left.Rect!;
        home.RightButtonRect = right.Rect!;
        pager.PrevButton = left.SceneObject;
        pager.NextButton = right.SceneObject;

        // Keeps the content object and art folder in the closure, so a tile added later is built
        // and wired exactly like the first ones.
        home.TileFactory = i => Tile(home, scroll.Content.SceneObject, i, cardArtFolder);
        for (int i = 0; i < tileCount; i++)
        {
            Tile(home, scroll.Content.SceneObject, i, cardArtFolder);
        }
    }

    /// <summary>One tile: art with the product's initial, its name, and Download, Play (with its progress ring) and Delete.</summary>
    public static ProductUIItem Tile(HomeUIView home, SceneObject content, int index, string cardArtFolder)
    {
        var card = Panel(content, "Tile" + index, 0, 0, TILE_WIDTH, TILE_HEIGHT, UIPalette.Panel, 56, shadow: 10f);
        var obj = card.SceneObject;
        var tile = obj.AddComponent<ProductUIItem>();
        tile.CardArtFolder = cardArtFolder;

        // The art covers y from -70 to 370 on a card reaching 390, leaving 20 above it; the name
        // and the button row share the space below.
        var art = Panel(obj, "Art", 0, 150, ProductArt.ART_WIDTH, ProductArt.ART_HEIGHT, Vector4.One, 0);
        tile.ArtImage = art;
        tile.InitialLabel = Text(art.SceneObject, "Initial", 0, 0, 240, 240, "", 170, UIPalette.White, bold: true);
        var name = Text(obj, "Name", 0, -118, 540, 80, "", 50, UIPalette.Ink, bold: true);
        name.Wrap = false;
        tile.NameLabel = name;

        var play = Panel(obj, "PlayButton", 0, -265, 190, 190, UIPalette.Green, 95);
        play.FillMethod = ImageFillMethod.Radial360;
        play.RingWidth = 16;
        play.TrackColor = UIPalette.Track;
        var playButton = play.SceneObject.AddComponent<Button>();
        // The lambda captures this tile, so the shared handler learns which product was clicked.
        playButton.OnClick.AddListener(() => home.OnPlayButtonSelect(tile));
        // A disc of 148 in a button of 190 leaves a rim of 21, enough for the 16-wide ring and a
        // gap of 5.
        var disc = Panel(play.SceneObject, "Disc", 0, 0, 148, 148, UIPalette.Orange, 74, shadow: 5f);
        Icon(disc.SceneObject, IconShape.Play, 76, UIPalette.White);
        tile.PlayButton = play.SceneObject;

        var download = IconButton(obj, "DownloadButton", -195, -265, 130, 130, UIPalette.Blue, IconShape.Download, UIPalette.White);
        download.OnClick.AddListener(() => home.OnStartDownloadButtonSelect(tile));
        tile.DownloadButton = download.SceneObject;

        var delete = IconButton(obj, "DeleteButton", 195, -265, 130, 130, UIPalette.Red, IconShape.Trash, UIPalette.White);
        delete.OnClick.AddListener(() => home.OnDeleteBundleButtonSelect(tile));
        tile.DeleteButton = delete.SceneObject;
        // Starts hidden; InitView shows it in place of Download once the product is downloaded.
        delete.SceneObject.SetActive(false);
        return tile;
    }
}
