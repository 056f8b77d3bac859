using System.Collections;
using Kirnavel.App.Content;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.Timing;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.UI;

/// <summary>One product tile of the home carousel: Download, Delete and Play, the Play image doubling as progress.</summary>
public sealed class ProductUIItem : BaseUIElement
{
    public SceneObject PlayButton = null!;
    public SceneObject DownloadButton = null!;
    public SceneObject DeleteButton = null!;
    public string ProductName = "";

    private ProductData productData = null!;

    public ProductData ProductData
    {
        get => productData;
        set
        {
            productData = value;
            ShowProduct();
        }
    }

    /// <summary>The tile's picture and caption, refreshed when the tile gets its product.</summary>
    public Image? ArtImage;
    public Label? NameLabel;
    public Label? InitialLabel;

    /// <summary>Where built card pictures lie (one folder per product and language), a setting of the application.</summary>
    public string CardArtFolder = "";

    /// <summary>The fillable image on the Play button: its fill is the download progress.</summary>
    public Image PlayImage => PlayButton.GetComponent<Image>()!;

    private void ShowProduct()
    {
        if (productData == null)
        {
            return;
        }

        if (NameLabel != null)
        {
            NameLabel.Text = Title();
        }

        MyCardsTile.Follow(this);

        if (ArtImage != null)
        {
            var lang = mainApp?.mainModel?.CurrentUserData?.CardsLang ?? "en";
            var work = ProductArt.Request(productData.ProductName, lang, CardArtFolder);
            if (work.IsDone)
            {
                ShowArt(work.Result);
            }
            else
            {
                // Until the picture is made the tile shows a soft placeholder in its colours; the screen does not wait for it.
                ShowArt(null);
                StartRoutine(ShowArtWhenMade(work, productData));
            }
        }
    }

    private IEnumerator ShowArtWhenMade(BackgroundWork<ProductArtImage> work, ProductData product)
    {
        yield return work;
        if (productData == product)
        {
            ShowArt(work.Result);
        }
    }

    private void ShowArt(ProductArtImage? art)
    {
        ArtImage!.Texture = art?.Texture ?? ProductArt.Placeholder(productData.ProductName);
        if (InitialLabel != null)
        {
            // Drawn art needs no letter on top; the generated emblem carries the product's initial.
            InitialLabel.Text = art is { IsCardArt: true } ? "" : ProductArt.Initial(productData.ProductName);
        }
    }

    /// <summary>The product's title in the interface language; only the caption is translated, never a name on disk.</summary>
    private string Title()
    {
        var model = mainApp?.mainModel;
        var lang = model?.CurrentUserData?.Lang;
        return lang != null && model!.CurrentLangsData != null && model.CurrentLangsData.TryGetValue(lang, out var item)
            ? item.ProductTitle(productData.ProductName)
            : ProductArt.DisplayName(productData.ProductName);
    }
}
