/*
 * Edits three user settings on working copies and writes them to the user data only on Apply.
 * InitView loads the copies from CurrentUserData and lists the language keys, so it has to run
 * before the arrow handlers, which index those lists. The arrows move an index through Step and
 * refresh the caption. Apply stores the choices and Cancel leaves the stored ones alone; both end
 * with SELECT_HOME, on which UIController swaps this screen for home.
 */
using Kirnavel.App.Core;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.UI;

/// <summary>Interface language, cards language and volume: previewed while open, stored by Apply, dropped by Cancel.</summary>
public sealed class SettingsUIView : BaseUIElement
{
    public RectTransform BackgroundImage = null!;
    public Slider SliderObject = null!;
    public Label CurrentLangTextObject = null!;
    public Label CurrentCardsLangTextObject = null!;
    // The volume buttons step by a tenth.
    private const float VOLUME_STEPS = 10f;

    private float currentVolume;
    private int langCurrentIndex;
    private int cardsLangCurrentIndex;
    private string[] supportedLangs = Array.Empty<string>();
    private string[] supportedCardsLangs = Array.Empty<string>();

    public float CurrentVolume => currentVolume;

    public int LangCurrentIndex => langCurrentIndex;

    public int CardsLangCurrentIndex => cardsLangCurrentIndex;

    private MainModel Model => mainApp.mainModel;

    public override void InitView()
    {
        base.InitView();
        var userData = Model.CurrentUserData;
        currentVolume = userData.Volume;
        SliderObject.Value = currentVolume;

        // The keys are copied into an array because the arrows move by position, which a keyed
        // collection does not offer. An index is only meaningful against the array built here.
        supportedLangs = new string[Model.CurrentLangsData.Count];
        int i = 0;
        foreach (var pair in Model.CurrentLangsData)
        {
            supportedLangs[i] = pair.Key;
            if (pair.Key == userData.Lang)
            {
                langCurrentIndex = i;
                CurrentLangTextObject.Text = pair.Value.LangName;
            }

            i++;
        }

        supportedCardsLangs = new string[Model.CurrentLangsData.Count];
        i = 0;
        foreach (var pair in Model.CurrentLangsData)
        {
            supportedCardsLangs[i] = pair.Key;
            if (pair.Key == userData.CardsLang)
            {
                cardsLangCurrentIndex = i;
                CurrentCardsLangTextObject.Text = pair.Value.LangName;
            }

            i++;
        }

        ResizeUI();
    }

    /// <summary>
    /// Only the width follows the view; the background keeps its own height.
    /// </summary>
    public override void ResizeUI() => BackgroundImage.SizeDelta = new(uiRect.Width, BackgroundImage.SizeDelta.Y);

    /// <summary>
    /// The new language is applied to the interface at once, while the user data keeps the old one,
    /// which is what lets Cancel go back.
    /// </summary>
    public void OnLangChangeBottonCange(int value)
    {
        langCurrentIndex = Step(langCurrentIndex, value, supportedLangs.Length);
        var item = Model.CurrentLangsData[supportedLangs[langCurrentIndex]];
        CurrentLangTextObject.Text = item.LangName;
        Model.MainLangService.ApplyLang(item);
    }

    /// <summary>
    /// Nothing but the caption changes here: the cards language takes effect through Apply.
    /// </summary>
    public void OnCardsLangsChangeBottonCange(int value)
    {
        cardsLangCurrentIndex = Step(cardsLangCurrentIndex, value, supportedCardsLangs.Length);
        var item = Model.CurrentLangsData[supportedCardsLangs[cardsLangCurrentIndex]];
        CurrentCardsLangTextObject.Text = item.LangName;
    }

    public void OnSliderValueChange() => currentVolume = SliderObject.Value;

    public void OnVolumeButtonClick(int value)
    {
        // Snapped to the step: ten presses down from 1 reach exactly 0, not a rounding error above it.
        float stepped = currentVolume + (value > 0 ? 1f : -1f) / VOLUME_STEPS;
        // From 0.42 a press up gives 0.52, which rounds to 0.5. A value of zero counts as a press
        // down.
        currentVolume = MathF.Round(stepped * VOLUME_STEPS) / VOLUME_STEPS;
        SliderObject.Value = currentVolume;
    }

    public void OnApplyBottonSelect()
    {
        var userData = Model.CurrentUserData;
        userData.Lang = supportedLangs[langCurrentIndex];
        userData.CardsLang = supportedCardsLangs[cardsLangCurrentIndex];
        Log.Info($"Settings applied: Lang {userData.Lang}, CardsLang {userData.CardsLang}");
        // The slider has the last word on the volume that is stored and played. All three settings
        // must be in the user data before SaveUserData runs.
        currentVolume = SliderObject.Value;
        userData.Volume = currentVolume;
        Model.MainSoundService.SetVolume(currentVolume);
        Model.MainRemoteService.SaveUserData();
        Model.MainRemoteService.UpdateProductsInfo();
        mainApp.Notify(AppNotification.SELECT_HOME, this, Array.Empty<object>());
    }

    public void OnCancelBottonSelect()
    {
        // Only the interface language was previewed outside this view, so it alone has to be put
        // back.
        Model.MainLangService.ApplyLang(Model.CurrentLangsData[Model.CurrentUserData.Lang]);
        mainApp.Notify(AppNotification.SELECT_HOME, this, Array.Empty<object>());
    }

    /// <summary>
    /// Wraps at both ends: with 3 languages, Left from 0 gives 2 and Right from 2 gives 0. Any
    /// other value leaves the index as it is.
    /// </summary>
    private static int Step(int index, int value, int count)
    {
        if (value == (int)ArrorDirection.Left)
        {
            index--;
            if (index < 0)
            {
                index = count - 1;
            }
        }
        else if (value == (int)ArrorDirection.Right)
        {
            index++;
            if (index >= count)
            {
                index = 0;
            }
        }

        return index;
    }
}
