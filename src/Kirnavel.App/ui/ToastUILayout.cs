/*
 * Puts the banner, its animator and its label on the toast's scene object, and must run before
 * ToastUI.Init looks the animator up.
 */
using System.Numerics;
using Kirnavel.Engine.UI;
using static Kirnavel.App.UI.UIBuilder;

namespace Kirnavel.App.UI;

/// <summary>The toast's layout: a dark rounded banner at the bottom centre, sliding down and fading when "Hide" is set.</summary>
public static class ToastUILayout
{
    public static void Build(ToastUI toast)
    {
        var obj = toast.SceneObject;
        var rect = obj.GetComponent<RectTransform>()!;
        rect.Anchor(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0, 60);
        rect.SizeDelta = new Vector2(960, 130);
        var back = obj.AddComponent<Image>();
        back.Color = UIPalette.ToastBack;
        back.CornerRadius = 65;
        // Lets touches pass through to the screen underneath.
        obj.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var animator = obj.AddComponent<UiToggleAnimator>();
        animator.ParameterName = "Hide";
        animator.Duration = 0.5f;
        // The banner spans 60 to 190 above the bottom edge, so moving it down 200 leaves its top
        // at -10, out of sight.
        animator.HiddenOffset = new Vector2(0, -200);
        var label = Text(obj, "Text", 0, 0, 900, 110, "", 44, UIPalette.White);
        toast.textObject = label.SceneObject;
    }
}
