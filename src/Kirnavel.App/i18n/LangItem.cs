namespace Kirnavel.App.I18n;

/// <summary>Texts and links of one interface language.</summary>
public sealed class LangItem
{
    public string LangCode = "";
    public string LangName = "";
    public string LoadingLabel = "";

    /// <summary>The My cards tile: the build's share done ({0}), the cards made ({0} how many, {1} their names), the
    /// pictures left out ({0}), an empty folder, and a build that failed ({0} why).</summary>
    public string MyCardsMakingLabel = "";
    public string MyCardsReadyLabel = "";
    public string MyCardsLeftOutLabel = "";
    public string MyCardsEmptyMessage = "";
    public string MyCardsFailedMessage = "";
    public string VolumeLabel = "";
    public string LanguageLabel = "";
    public string ProductionLangLabel = "";
    public string SaveVideoMessage = "";
    public string ARWarningMessage = "";
    public string InstagramURL = "";
    public string FacebookURL = "";

    /// <summary>Toast when a product's content cannot be opened for play.</summary>
    public string ProductOpenErrorMessage = "";

    /// <summary>Toast when a product's content opened but holds no game this build can play.</summary>
    public string ProductPlayErrorMessage = "";
    /// <summary>Shown on the camera screen while the camera or the card recognition keeps failing.</summary>
    public string RecognitionStoppedMessage = "";
    /// <summary>Toasts when the user's progress cannot be saved, one per reason.</summary>
    public string StorageFullMessage = "";
    public string StorageReadOnlyMessage = "";
    public string StorageUnusableMessage = "";

    /// <summary>Toast when a product's card data is damaged and must be downloaded again.</summary>
    public string DataSetDamagedMessage = "";

    /// <summary>Toast when a download ends with an error the user did not cause.</summary>
    public string DownloadErrorMessage = "";

    /// <summary>Toast when start-up went wrong and the built-in product list is shown.</summary>
    public string StartupErrorMessage = "";

    /// <summary>Toast when a download does not fit on the disk, or filled it.</summary>
    public string DownloadNoRoomMessage = "";

    /// <summary>Toast when a recording ended without a video in the gallery.</summary>
    public string VideoNotSavedMessage = "";

    /// <summary>Toast when another copy of the app already uses the data folder and this one saves nothing.</summary>
    public string SecondCopyMessage = "";

    /// <summary>Tile titles in this language, by the catalogue's product name.</summary>
    public Dictionary<string, string> ProductTitles = new(StringComparer.Ordinal);

    /// <summary>The title of a product in this language; a product the table does not name shows its catalogue name.</summary>
    public string ProductTitle(string productName) =>
        ProductTitles.TryGetValue(productName, out var title) && !string.IsNullOrWhiteSpace(title) ? title : UI.ProductArt.DisplayName(productName);
}
