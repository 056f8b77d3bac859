using Kirnavel.App.Capture;
using Kirnavel.App.Content;
using Kirnavel.App.I18n;
using Kirnavel.App.Sound;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.Core;

/// <summary>What several parts share: services, the user's record, the languages, the open content bundle.</summary>
public sealed class MainModel : BaseElement
{
    public SoundService MainSoundService { get; set; } = null!;

    public RemoteService MainRemoteService { get; set; } = null!;

    public LangService MainLangService { get; set; } = null!;

    public ReplayUtility ReplayUtility { get; set; } = null!;

    public RectTransform MainCanvasRect { get; set; } = null!;

    public UserData CurrentUserData { get; set; } = null!;

    public OrderedDictionary<string, LangItem> CurrentLangsData { get; set; } = new();

    /// <summary>The bundle of the product played last; empty until the first Play.</summary>
    public ContentBundle? CurrentAssetBundle { get; set; }

    /// <summary>Device language (English name) → language code, in this order.</summary>
    public readonly OrderedDictionary<string, string> AppSupportedLanguages = new()
    {
        ["Russian"] = "ru",
        ["English"] = "en",
        ["Polish"] = "pl",
        ["German"] = "de",
        ["Czech"] = "cz",
        ["Slovak"] = "sk",
        ["Bulgarian"] = "bg",
        ["Greek"] = "gr",
        ["Hungarian"] = "hu",
        ["Romanian"] = "ro",
        ["Slovenian"] = "sl",
        ["Turkish"] = "tr",
        ["Portuguese"] = "pt",
        ["Spanish"] = "es",
        ["Italian"] = "it",
        ["Estonian"] = "ee",
        ["Lithuanian"] = "lt",
        ["Latvian"] = "lv",
    };
}
