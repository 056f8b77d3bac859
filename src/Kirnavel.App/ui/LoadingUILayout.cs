/*
 * Builds the loading screen once, giving LoadingUIView the background and warning label it updates
 * and LangService the caption label, while LoadingSpinner animates the ring by itself.
 */
using System.Numerics;
using Kirnavel.App.I18n;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.UI;
using static Kirnavel.App.UI.UIBuilder;

namespace Kirnavel.App.UI;

/// <summary>The loading screen's layout: sky, title, a turning progress ring, the loading caption and the AR warning.</summary>
public static class LoadingUILayout
{
    public static void Build(LoadingUIView loading, LangService langService, Texture2D sky)
    {
        var screen = loading.SceneObject;
        screen.GetComponent<RectTransform>()!.Stretch();
        var background = Panel(screen, "Background", 0, 0, 1920, 1080, Vector4.One, 0);
        background.Texture = sky;
        // ResizeUI later fits this rectangle to the canvas, with 1920 as its smallest width.
        loading.BackgroundImage = background.Rect!;

        Text(screen, "Title", 0, 300, 900, 150, "KIRNAVEL", 120, UIPalette.Title, bold: true);
        var ring = Panel(screen, "Spinner", 0, 60, 150, 150, UIPalette.Orange, 75);
        ring.FillMethod = ImageFillMethod.Radial360;
        ring.RingWidth = 22;
        ring.TrackColor = new Vector4(1, 1, 1, 0.7f);
        // The spinner looks up the Image on its own object, so it has to sit on the ring itself.
        ring.SceneObject.AddComponent<LoadingSpinner>();
        langService.LoadingTextObject = Text(screen, "LoadingCaption", 0, -90, 900, 80, "", 56, UIPalette.Ink, bold: true);

        var warning = Panel(screen, "WarningPanel", 0, 110, 0, 210, new Vector4(1, 1, 1, 0.9f), 50, shadow: 8f);
        warning.Rect!.AnchorMin = new Vector2(0, 0);
        warning.Rect.AnchorMax = new Vector2(1, 0);
        warning.Rect.Pivot = new Vector2(0.5f, 0);
        // The panel spans the canvas less 120 on each side. Its pivot is at the bottom, so with
        // the offset below it covers heights 80 to 290.
        warning.Rect.SizeDelta = new Vector2(-240, 210);
        warning.Rect.AnchoredPosition = new Vector2(0, 80);
        var label = Text(warning.SceneObject, "WarningLabel", 0, 0, 0, 0, "", 42, UIPalette.Ink);
        label.Rect!.Stretch(50, 20, 50, 20);
        loading.WarningLabel = label;
    }
}
