/*
 * Turns the built-in languages JSON into one LangItem per language and writes the chosen
 * language's captions into four labels. InitService has to run first: it parses the text into a
 * node tree that GetSupportedLangs then walks to build a map keyed by language code.
 * MainApplication stores that map in the model at start-up, picks the user's record from it and
 * hands the record to ApplyLang. Missing or non-string values become empty text instead of
 * stopping the read.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kirnavel.App.Core;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.I18n;

/// <summary>The built-in languages table and the four captions it writes.</summary>
public sealed class LangService : BaseElement
{
    /// <summary>The built-in languages JSON, assigned in the scene.</summary>
    public string LangsTextAsset = "";

    /// <summary>
    /// Null until InitService has run; GetSupportedLangs then returns an empty map rather than
    /// throwing.
    /// </summary>
    private JsonNode? langsJson;

    public Label? LoadingTextObject;
    public Label? VolumeTextObject;
    public Label? LanguagesTextObject;
    public Label? LocationTextObject;

    /// <summary>
    /// Malformed JSON throws here, at start-up, not later when the records are read.
    /// </summary>
    public void InitService() => langsJson = JsonNode.Parse(LangsTextAsset);

    public OrderedDictionary<string, LangItem> GetSupportedLangs()
    {
        var map = new OrderedDictionary<string, LangItem>();
        if (langsJson?["langs"] is not JsonArray langs)
        {
            return map;
        }

        foreach (var element in langs)
        {
            // A record without a string "lang_code" is still kept, under the empty key.
            var item = new LangItem
            {
                LangCode = Read(element, "lang_code"),
                LangName = Read(element, "lang_name"),
                LoadingLabel = Read(element, "loading_label"),
                MyCardsMakingLabel = Read(element, "my_cards_making_label"),
                MyCardsReadyLabel = Read(element, "my_cards_ready_label"),
                MyCardsLeftOutLabel = Read(element, "my_cards_left_out_label"),
                MyCardsEmptyMessage = Read(element, "my_cards_empty_message"),
                MyCardsFailedMessage = Read(element, "my_cards_failed_message"),
                VolumeLabel = Read(element, "volume_label"),
                LanguageLabel = Read(element, "language_label"),
                ProductionLangLabel = Read(element, "production_language_label"),
                SaveVideoMessage = Read(element, "save_video_message"),
                ARWarningMessage = Read(element, "ar_warning_message"),
                InstagramURL = Read(element, "instagram_url"),
                FacebookURL = Read(element, "fb_url"),
                ProductOpenErrorMessage = Read(element, "product_open_error_message"),
                ProductPlayErrorMessage = Read(element, "product_play_error_message"),
                RecognitionStoppedMessage = Read(element, "recognition_stopped_message"),
                StorageFullMessage = Read(element, "storage_full_message"),
                StorageReadOnlyMessage = Read(element, "storage_readonly_message"),
                StorageUnusableMessage = Read(element, "storage_unusable_message"),
                DataSetDamagedMessage = Read(element, "dataset_damaged_message"),
                DownloadErrorMessage = Read(element, "download_error_message"),
                StartupErrorMessage = Read(element, "startup_error_message"),
                DownloadNoRoomMessage = Read(element, "download_no_room_message"),
                VideoNotSavedMessage = Read(element, "video_not_saved_message"),
                SecondCopyMessage = Read(element, "second_copy_message"),
                ProductTitles = ReadTitles(element),
            };
            // A duplicate code keeps its first record, so the selector order stays that of the table.
            map.TryAdd(item.LangCode, item);
        }

        return map;
    }

    /// <summary>
    /// Nothing is remembered here, so a label assigned after this call keeps its old text until the
    /// next call.
    /// </summary>
    public void ApplyLang(LangItem currentLangItem)
    {
        SetText(LoadingTextObject, currentLangItem.LoadingLabel);
        SetText(VolumeTextObject, currentLangItem.VolumeLabel);
        SetText(LanguagesTextObject, currentLangItem.LanguageLabel);
        SetText(LocationTextObject, currentLangItem.ProductionLangLabel);
    }

    /// <summary>
    /// An unassigned label is skipped, so the other captions are still written.
    /// </summary>
    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private static Dictionary<string, string> ReadTitles(JsonNode? node)
    {
        var titles = new Dictionary<string, string>(StringComparer.Ordinal);
        if (node is JsonObject obj && obj["product_titles"] is JsonObject table)
        {
            foreach (var (name, _) in table)
            {
                // Goes through Read so that a title such as 5 or null is stored as empty text,
                // which LangItem.ProductTitle treats like a missing one and replaces with the
                // catalogue's display name.
                titles[name] = Read(table, name);
            }
        }

        return titles;
    }

    /// <summary>
    /// The kind check comes before GetValue because asking a number or boolean for a string would
    /// throw; "volume_label": 7 therefore reads as empty text, as does an absent key or a node that
    /// is not an object.
    /// </summary>
    private static string Read(JsonNode? node, string key) =>
        node is JsonObject obj && obj[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "";
}
