namespace Kirnavel.App.I18n;

/// <summary>Texts and links of one interface language.</summary>
public sealed class LangItem
{
    public string LangCode = "";
    public string LangName = "";
    public string LoadingLabel = "";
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
}
