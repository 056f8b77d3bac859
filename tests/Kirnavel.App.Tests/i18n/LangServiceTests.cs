/*
 * Checks the language table in two ways: the built-in one for completeness, and a small hand-made
 * one for how the service reads it. The second test replaces the service's JSON text, runs
 * InitService to read it, and only then takes the map and applies a language to the labels.
 */
using System.Text.Json.Nodes;

namespace Kirnavel.App.Tests.I18n;

public class LangServiceTests
{
    /// <summary>
    /// The order matters: the map test skips the first two entries, so lang_code and lang_name must
    /// stay in front.
    /// </summary>
    private static readonly string[] Members =
    {
        "lang_code", "lang_name", "loading_label", "volume_label", "language_label", "production_language_label",
        "save_video_message", "ar_warning_message", "instagram_url", "fb_url",
    };

    [Fact]
    public void The_built_in_table_has_all_eighteen_codes_english_first_with_every_text_filled()
    {
        using var app = new AppHarness();
        app.Step();
        var langs = app.Model.CurrentLangsData;

        Assert.Equal("en", langs.GetAt(0).Key);
        // Both sides are sorted, so this compares the sets of codes only. The order is pinned just
        // for the first entry, above.
        Assert.Equal(app.Model.AppSupportedLanguages.Values.OrderBy(c => c), langs.Keys.OrderBy(c => c));
        Assert.All(langs.Values, l => Assert.All(new[]
        {
            l.LangName, l.LoadingLabel, l.VolumeLabel, l.LanguageLabel, l.ProductionLangLabel, l.SaveVideoMessage,
            l.ARWarningMessage, l.InstagramURL, l.FacebookURL,
            l.RecognitionStoppedMessage, l.MyCardsEmptyMessage,
        }, text => Assert.False(string.IsNullOrWhiteSpace(text))));
        // The My cards tile fills its templates in: each must hold its places.
        Assert.All(langs.Values, l =>
        {
            Assert.Contains("{0}", l.MyCardsMakingLabel, StringComparison.Ordinal);
            Assert.Contains("{1}", l.MyCardsReadyLabel, StringComparison.Ordinal);
            Assert.Contains("{0}", l.MyCardsLeftOutLabel, StringComparison.Ordinal);
            Assert.Contains("{0}", l.MyCardsFailedMessage, StringComparison.Ordinal);
        });
        Assert.Equal("Русский", langs["ru"].LangName);
    }

    [Fact]
    public void The_map_keeps_table_order_ignores_extra_members_and_leaves_missing_ones_empty()
    {
        using var app = new AppHarness();
        app.Step();
        var service = app.Model.MainLangService;
        var de = new JsonObject { ["lang_code"] = "de", ["extra"] = "ignored" };
        // Leaves lang_name out of the German entry on purpose; the others get a recognisable
        // value, such as "volume_label-de", which shows that each text lands in its own property.
        foreach (var m in Members.Skip(2))
        {
            de[m] = m + "-de";
        }

        // English and Russian carry only a code and a name, so the reader must cope with entries
        // that lack most members.
        service.LangsTextAsset = new JsonObject
        {
            ["langs"] = new JsonArray(
                new JsonObject { ["lang_code"] = "en", ["lang_name"] = "English" },
                new JsonObject { ["lang_code"] = "ru", ["lang_name"] = "Русский" },
                de),
        }.ToJsonString();
        service.InitService();

        var map = service.GetSupportedLangs();

        Assert.Equal(new[] { "en", "ru", "de" }, map.Keys);
        // A missing member comes out as an empty string, not as null.
        Assert.Equal("", map["de"].LangName);
        Assert.Equal("volume_label-de", map["de"].VolumeLabel);
        Assert.Equal("fb_url-de", map["de"].FacebookURL);

        // ApplyLang writes straight into the label objects; the location label takes the
        // production language text, not the language label.
        service.ApplyLang(map["de"]);
        Assert.Equal("loading_label-de", service.LoadingTextObject!.Text);
        Assert.Equal("production_language_label-de", service.LocationTextObject!.Text);
    }
}
