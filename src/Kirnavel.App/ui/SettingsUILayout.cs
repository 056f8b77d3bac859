/*
 * Builds the object tree of the settings screen under the view's own scene object and connects it
 * to its handlers. Build creates the background, the panel and its rows from top to bottom, and
 * stores the widgets that change later in SettingsUIView and LangService. Captions and language
 * names start as empty text; the view's InitView writes the language names, so Build has to run
 * before it. Clicks and slider moves go straight to the view's methods, and no state is kept here.
 */
using System.Numerics;
using Kirnavel.App.I18n;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.UI;
using static Kirnavel.App.UI.UIBuilder;

namespace Kirnavel.App.UI;

/// <summary>The settings screen's layout: a white panel with the two language selectors, the volume row, Cancel and Apply.</summary>
public static class SettingsUILayout
{
    public static void Build(SettingsUIView settings, LangService langService, Texture2D sky)
    {
        var screen = settings.SceneObject;
        screen.GetComponent<RectTransform>()!.Stretch();
        var background = Panel(screen, "Background", 0, 0, 1920, 1080, Vector4.One, 0);
        background.Texture = sky;
        // Stretched from bottom to top, so a portrait canvas taller than 1080 units is covered too.
        background.Rect!.AnchorMin = new Vector2(0.5f, 0);
        background.Rect.AnchorMax = new Vector2(0.5f, 1);
        // The vertical anchors are 0 and 1, so a height of 0 means exactly the parent's height,
        // while both horizontal anchors are 0.5, so 1920 is a real width. SettingsUIView.ResizeUI
        // later replaces the width and keeps this 0.
        background.Rect.SizeDelta = new Vector2(1920, 0);
        settings.BackgroundImage = background.Rect;

        // Rows are placed by offsets from the panel's centre, so its 940 units run from -470 to
        // 470. The lowest row, at -340 and 130 high, ends at -405.
        var panel = Panel(screen, "Panel", 0, 0, 1000, 940, UIPalette.Panel, 60, shadow: 12f).SceneObject;

        langService.LanguagesTextObject = Caption(panel, "LanguageCaption", 380);
        settings.CurrentLangTextObject = Selector(panel, "Lang", 290, settings.OnLangChangeBottonCange);
        langService.LocationTextObject = Caption(panel, "CardsLanguageCaption", 170);
        settings.CurrentCardsLangTextObject = Selector(panel, "CardsLang", 80, settings.OnCardsLangsChangeBottonCange);
        langService.VolumeTextObject = Caption(panel, "VolumeCaption", -40);

        var down = IconButton(panel, "VolumeDownButton", -380, -130, 110, 110, UIPalette.Blue, IconShape.Minus, UIPalette.White);
        // Only the sign of the argument counts; the view picks the size of the step.
        down.OnClick.AddListener(() => settings.OnVolumeButtonClick(-1));
        var up = IconButton(panel, "VolumeUpButton", 380, -130, 110, 110, UIPalette.Blue, IconShape.Plus, UIPalette.White);
        up.OnClick.AddListener(() => settings.OnVolumeButtonClick(1));
        settings.SliderObject = VolumeSlider(panel);
        // The passed value is ignored because the handler reads the slider itself.
        settings.SliderObject.OnValueChanged.AddListener(_ => settings.OnSliderValueChange());

        // A radius of 65 is half the height of 130, which gives fully round ends, and the icon is
        // 130 * 0.6 = 78 units.
        var cancel = IconButton(panel, "CancelButton", -200, -340, 280, 130, UIPalette.Red, IconShape.Cross, UIPalette.White, radius: 65, iconScale: 0.6f);
        cancel.OnClick.AddListener(settings.OnCancelBottonSelect);
        var apply = IconButton(panel, "ApplyButton", 200, -340, 280, 130, UIPalette.Green, IconShape.Check, UIPalette.White, radius: 65, iconScale: 0.6f);
        apply.OnClick.AddListener(settings.OnApplyBottonSelect);
    }

    private static Label Caption(Engine.Scene.SceneObject panel, string name, float y) =>
        Text(panel, name, 0, y, 880, 70, "", 46, UIPalette.Ink, bold: true);

    /// <summary>Arrow, the selected language's name on a soft pill, arrow: the arrows pass Left (1) and Right (2).</summary>
    private static Label Selector(Engine.Scene.SceneObject panel, string prefix, float y, Action<int> onChange)
    {
        var left = IconButton(panel, prefix + "LeftButton", -380, y, 110, 110, UIPalette.Orange, IconShape.ArrowLeft, UIPalette.White);
        left.OnClick.AddListener(() => onChange((int)ArrorDirection.Left));
        var right = IconButton(panel, prefix + "RightButton", 380, y, 110, 110, UIPalette.Orange, IconShape.ArrowRight, UIPalette.White);
        right.OnClick.AddListener(() => onChange((int)ArrorDirection.Right));
        var pill = Panel(panel, prefix + "Value", 0, y, 580, 100, UIPalette.SoftPanel, 50);
        var label = Text(pill.SceneObject, "Text", 0, 0, 540, 90, "", 50, UIPalette.Ink);
        // Keeps a language name on one line inside the pill.
        label.Wrap = false;
        return label;
    }

    private static Slider VolumeSlider(Engine.Scene.SceneObject panel)
    {
        var track = Panel(panel, "VolumeSlider", 0, -130, 520, 44, UIPalette.Track, 22);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        var fill = Panel(track.SceneObject, "Fill", 0, 0, 0, 0, UIPalette.Green, 22);
        // Anchors from 0 to 1 with zero size make the fill cover the whole track, and the pivot
        // sits at its left edge.
        fill.Rect!.AnchorMin = Vector2.Zero;
        fill.Rect.AnchorMax = Vector2.One;
        fill.Rect.Pivot = new Vector2(0f, 0.5f);
        fill.Rect.AnchoredPosition = Vector2.Zero;
        var handle = Panel(track.SceneObject, "Handle", 0, 0, 76, 76, UIPalette.White, 38, shadow: 5f);
        handle.OutlineWidth = 6f;
        handle.OutlineColor = UIPalette.Green;
        // The handle hangs on the track's left edge at mid height. At 76 units on a track of 44 it
        // stands out 16 above and below.
        handle.Rect!.AnchorMin = new Vector2(0, 0.5f);
        handle.Rect.AnchorMax = new Vector2(0, 0.5f);
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        return slider;
    }
}
