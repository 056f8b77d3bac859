using System.Globalization;
using System.Numerics;
using Kirnavel.App.Content;
using Kirnavel.App.Core;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;
using static Kirnavel.App.UI.UIBuilder;

namespace Kirnavel.App.UI;

/// <summary>
/// What the My cards tile adds to a product tile: the build's progress on the Play ring and in words, the cards made
/// and the pictures left out with their reasons, the first card as the tile's picture, a button that opens the
/// folder and one that opens the sheet to print. A build that made different cards makes the copy on the device
/// stale: it is deleted, as Delete does, and the tile offers Download again.
/// </summary>
public sealed class MyCardsTile : Component
{
    private ProductUIItem tile = null!;
    private MyCardsState state = null!;
    private Label status = null!;
    private SceneObject printButton = null!;
    private int seenBuild;
    private string? shownArt;
    private Texture2D? art;

    public Label Status => status;

    /// <summary>Puts the my-cards parts on the tile when it shows the my-cards product, and takes them off when not.</summary>
    public static void Follow(ProductUIItem tile)
    {
        var existing = tile.SceneObject.GetComponent<MyCardsTile>();
        var state = tile.World.GetService<MyCardsState>();
        bool mine = state != null && tile.ProductData?.ProductName == MyCardsState.PRODUCT_NAME;
        if (!mine)
        {
            if (existing != null)
            {
                existing.Enabled = false;
            }

            existing?.Parts(false);
            return;
        }

        if (existing == null)
        {
            existing = tile.SceneObject.AddComponent<MyCardsTile>();
            existing.Build(tile, state!);
        }

        existing.Enabled = true;
        existing.Parts(true);
        existing.shownArt = null;
    }

    private void Build(ProductUIItem owner, MyCardsState myCards)
    {
        tile = owner;
        state = myCards;
        var obj = owner.SceneObject;
        var band = Panel(obj, "MyCardsStatus", 0, 10, ProductArt.ART_WIDTH, 150, new Vector4(1, 1, 1, 0.88f), 24);
        status = Text(band.SceneObject, "Text", 0, 0, ProductArt.ART_WIDTH - 30, 140, "", 28, UIPalette.Ink);
        status.MinFontSize = 16;
        var open = IconButton(obj, "MyCardsFolderButton", -225, 325, 96, 96, UIPalette.Green, IconShape.Plus, UIPalette.White);
        open.OnClick.AddListener(OnFolderButtonClick);
        var print = IconButton(obj, "MyCardsPrintButton", 225, 325, 96, 96, UIPalette.Blue, IconShape.Book, UIPalette.White);
        print.OnClick.AddListener(OnPrintButtonClick);
        printButton = print.SceneObject;
    }

    private void Parts(bool on)
    {
        foreach (var name in new[] { "MyCardsStatus", "MyCardsFolderButton", "MyCardsPrintButton" })
        {
            tile?.SceneObject.Find(name)?.SetActive(on);
        }
    }

    public void OnFolderButtonClick()
    {
        var folder = state.Current.Folder;
        Log.Info("My cards: opening the folder " + folder);
        World.Platform.OpenUrl(new Uri(Path.GetFullPath(folder)).AbsoluteUri);
    }

    public void OnPrintButtonClick()
    {
        if (state.Current.SheetPath is { } sheet)
        {
            Log.Info("My cards: opening the sheet to print " + sheet);
            World.Platform.OpenUrl(new Uri(sheet).AbsoluteUri);
        }
    }

    protected override void OnUpdate()
    {
        var now = state.Current;
        var product = tile.ProductData;
        var remote = tile.app.mainModel.MainRemoteService;
        bool downloadingThis = remote.IsBundleDownloading && World.FindComponent<HomeUIView>(includeInactive: true)?.CurrentProductUIItem == tile;
        if (now.BuildNumber != seenBuild && now.Phase != MyCardsPhase.Building && !remote.IsBundleDownloading)
        {
            seenBuild = now.BuildNumber;
            if (product.IsAssetBundleDownloaded)
            {
                Log.Info("My cards: the cards changed; the copy on the device is deleted so the new one can be downloaded.");
                tile.app.Notify(AppNotification.DELETE_PRODUCT_BUNDLE, this, new object[] { product });
                return;
            }
        }

        var model = tile.app.mainModel;
        status.Text = Describe(now, model.CurrentLangsData[model.CurrentUserData.Lang]);
        printButton.SetActive(now.SheetPath != null);
        if (!product.IsAssetBundleDownloaded && !downloadingThis)
        {
            tile.DownloadButton.GetComponent<Button>()!.Interactable = now.Phase == MyCardsPhase.Ready;
            tile.PlayImage.FillAmount = now.Phase == MyCardsPhase.Building ? (float)now.Progress : 0f;
        }

        ShowArt(now.FirstCardPath, now.BuildNumber);
    }

    /// <summary>The tile's words for the state, in the interface language; the reasons pictures were left out are the builder's.</summary>
    public static string Describe(MyCardsStatus now, I18n.LangItem lang)
    {
        string Format(string template, params object[] values) => string.Format(CultureInfo.InvariantCulture, template, values);
        string refused = now.Refused.Count == 0 ? "" : Format(lang.MyCardsLeftOutLabel, string.Join("; ", now.Refused));
        string Then(string first) => refused.Length == 0 ? first : first + "\n" + refused;
        return now.Phase switch
        {
            MyCardsPhase.Building => Format(lang.MyCardsMakingLabel, Math.Round(now.Progress * 100)),
            MyCardsPhase.Ready => Then(Format(lang.MyCardsReadyLabel, now.Cards.Count, string.Join(", ", now.Cards))),
            MyCardsPhase.Failed => Format(lang.MyCardsFailedMessage, now.Activity),
            _ => refused.Length == 0 ? lang.MyCardsEmptyMessage : refused,
        };
    }

    /// <summary>The first card of the set on the tile, loaded again only when a build changed it.</summary>
    private void ShowArt(string? path, int build)
    {
        string key = path + "#" + build.ToString(CultureInfo.InvariantCulture);
        if (tile.ArtImage == null || key == shownArt)
        {
            if (art != null && tile.ArtImage != null && tile.ArtImage.Texture != art)
            {
                tile.ArtImage.Texture = art;
            }

            return;
        }

        shownArt = key;
        try
        {
            art = path != null && File.Exists(path) ? Texture2D.FromPng(Path.GetFileName(path), File.ReadAllBytes(path)) : null;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"My cards: the first card's picture {path} cannot be shown ({ex.Message}).");
            art = null;
        }

        if (art != null)
        {
            tile.ArtImage.Texture = art;
            if (tile.InitialLabel != null)
            {
                tile.InitialLabel.Text = "";
            }
        }
    }
}
