/*
 * Exercises the settings screen through its buttons and view methods: choosing the interface and
 * card languages, changing the volume, then leaving by Cancel or Apply. OpenSettings starts the
 * application, can narrow the language list, and opens the screen by the same notification for
 * each test that uses it. Choices are a preview held by the view until Apply writes them to the
 * user data and saves them, while Cancel puts captions and volume back. The tests therefore
 * compare three places: the view, the user data and the sound service.
 */
using Kirnavel.App.Core;
using Kirnavel.App.I18n;
using Kirnavel.App.UI;

namespace Kirnavel.App.Tests.UI;

public class SettingsUIViewTests
{
    /// <summary>
    /// With no arguments the full language list stays. Otherwise the order of the codes becomes the
    /// order of the arrows, so for "en", "ru", "de" index 2 is German. The caller owns the returned
    /// harness and must dispose it.
    /// </summary>
    private static AppHarness OpenSettings(params string[] languages)
    {
        var app = new AppHarness().StartHome();
        if (languages.Length > 0)
        {
            var all = app.Model.CurrentLangsData;
            var subset = new OrderedDictionary<string, LangItem>();
            foreach (var code in languages)
            {
                subset.Add(code, all[code]);
            }

            // The list is replaced before the notification, so the screen opens with the shortened
            // list.
            app.Model.CurrentLangsData = subset;
        }

        app.App.Notify(AppNotification.SELECT_SETTINGS, app.App, Array.Empty<object>());
        return app;
    }

    [Fact]
    public void Arrows_wrap_both_ways()
    {
        using var app = OpenSettings("en", "ru", "de");
        app.Model.CurrentUserData.Lang = "de";
        // The language was changed after the screen had opened, so the view must read it again to
        // start from index 2.
        app.Settings.InitView();

        app.Settings.OnLangChangeBottonCange((int)ArrorDirection.Right);
        Assert.Equal("English", app.Settings.CurrentLangTextObject.Text);
        app.Settings.OnLangChangeBottonCange((int)ArrorDirection.Left);
        Assert.Equal("Deutsch", app.Settings.CurrentLangTextObject.Text);
        // 7 is neither direction, and the index must stay at 2, where the step left from 0 had
        // wrapped to.
        app.Settings.OnLangChangeBottonCange(7);
        Assert.Equal(2, app.Settings.LangCurrentIndex);
    }

    [Fact]
    public void With_one_language_both_arrows_keep_it()
    {
        using var app = OpenSettings("en");
        // With a single entry the step past either end wraps back to index 0; 1 and 2 stand for
        // the two directions.
        app.Settings.OnLangChangeBottonCange(1);
        app.Settings.OnCardsLangsChangeBottonCange(2);
        Assert.Equal(0, app.Settings.LangCurrentIndex);
        Assert.Equal(0, app.Settings.CardsLangCurrentIndex);
        Assert.Equal("English", app.Settings.CurrentCardsLangTextObject.Text);
    }

    [Fact]
    public void Previewing_a_language_changes_the_captions_and_cancel_restores_them_and_the_volume()
    {
        using var app = OpenSettings();
        // One step right of English is Russian, and the captions change before anything is
        // applied.
        app.Press("LangRightButton");
        Assert.Equal("Язык", app.Caption("LanguageCaption").Text);
        Assert.Equal("Громкость", app.Caption("VolumeCaption").Text);
        app.Press("VolumeDownButton");
        app.Press("VolumeDownButton");

        app.Press("CancelButton");

        Assert.Equal(new[] { "HomeUI" }, app.ActiveScreens());
        Assert.Equal("Language", app.Caption("LanguageCaption").Text);
        Assert.Equal("en", app.Model.CurrentUserData.Lang);
        // Volume is checked in the stored data, the service and an audio source, since lowering it
        // in the preview could have reached any of them.
        Assert.Equal(1f, app.Model.CurrentUserData.Volume);
        Assert.Equal(1f, app.Model.MainSoundService.Volume);
        Assert.Equal(1f, app.Model.MainSoundService.ActionsAudioSource.Volume);
    }

    [Fact]
    public void Ten_steps_down_from_full_volume_reach_exactly_silence_and_ten_up_exactly_full()
    {
        using var app = OpenSettings();
        for (int i = 0; i < 10; i++)
        {
            app.Press("VolumeDownButton");
        }

        // No tolerance is given on purpose: subtracting 0.1f from 1f ten times in plain float
        // arithmetic leaves a tiny remainder instead of zero, which would fail here.
        Assert.Equal(0f, app.Settings.SliderObject.Value);
        Assert.Equal(0f, app.Settings.CurrentVolume);
        for (int i = 0; i < 10; i++)
        {
            app.Press("VolumeUpButton");
        }

        Assert.Equal(1f, app.Settings.SliderObject.Value);
        app.Press("ApplyButton");
        Assert.Equal(1f, app.Model.CurrentUserData.Volume);
    }

    [Fact]
    public void The_slider_stays_at_its_maximum_and_apply_stores_the_slider_s_value()
    {
        using var app = OpenSettings();
        app.Press("VolumeUpButton");
        Assert.Equal(1f, app.Settings.SliderObject.Value);
        // CurrentVolume may run past the slider's range, so Apply has to store the slider's value,
        // or a volume above 1 would be saved.
        Assert.True(app.Settings.CurrentVolume > 1f);

        app.Press("ApplyButton");

        Assert.Equal(1f, app.Model.CurrentUserData.Volume);
    }

    [Fact]
    public void Apply_saves_the_choices_sets_the_volume_and_recomputes_the_downloaded_flags()
    {
        using var app = OpenSettings();
        var product = app.Model.CurrentUserData.Products[1];
        // The flag is set by hand with no bundle installed, so it can turn false again only if
        // Apply works it out anew.
        product.IsAssetBundleDownloaded = true;
        app.Press("LangRightButton");
        // One step left of the first card language wraps to the last, hence Keys.Last() below.
        app.Press("CardsLangLeftButton");
        app.Press("VolumeDownButton");
        app.Press("VolumeDownButton");
        app.Press("VolumeDownButton");

        app.Press("ApplyButton");

        var user = app.Model.CurrentUserData;
        var lastCode = app.Model.CurrentLangsData.Keys.Last();
        Assert.Equal(("ru", lastCode), (user.Lang, user.CardsLang));
        // Three steps of 0.1 down from 1 give 0.7, compared to three decimals because of float
        // rounding.
        Assert.Equal(0.7f, user.Volume, 3);
        Assert.Equal(0.7f, app.Model.MainSoundService.BackgroundAudioSource.Volume, 3);
        Assert.False(product.IsAssetBundleDownloaded);
        Assert.Equal(new[] { "HomeUI" }, app.ActiveScreens());
        Assert.Equal("Язык", app.Caption("LanguageCaption").Text);

        // Loading again replaces what is in memory with what was stored, which shows that Apply
        // saved the choices. The values are read through the model afterwards, not through the
        // earlier user variable.
        app.Model.MainRemoteService.LoadUserData();
        Assert.Equal(("ru", lastCode), (app.Model.CurrentUserData.Lang, app.Model.CurrentUserData.CardsLang));
        Assert.Equal(0.7f, app.Model.CurrentUserData.Volume, 3);
    }

    [Fact]
    public void The_background_takes_the_canvas_width_and_keeps_its_height()
    {
        using var app = new AppHarness(screen: new(1080, 1080)).StartHome();
        // Read before the screen is opened, so it is the value from before the view lays itself
        // out.
        float authoredHeight = app.Settings.BackgroundImage.SizeDelta.Y;
        app.App.Notify(AppNotification.SELECT_SETTINGS, app.App, Array.Empty<object>());
        Assert.Equal(1080f, app.Settings.BackgroundImage.SizeDelta.X, 2);
        Assert.Equal(authoredHeight, app.Settings.BackgroundImage.SizeDelta.Y);
        // SizeDelta.Y stays as it was while the resulting Height equals the canvas height, so the
        // two are checked separately.
        Assert.Equal(app.Model.MainCanvasRect.Height, app.Settings.BackgroundImage.Height, 2);
    }
}
