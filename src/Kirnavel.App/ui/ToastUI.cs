using System.Collections;
using System.Numerics;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.Timing;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.UI;

/// <summary>
/// A banner over any screen: shows one short message, starts hiding after a second and is gone after two. At the
/// bottom of the screens, but over the camera picture under the top buttons, clear of the action button and the tools.
/// </summary>
public sealed class ToastUI : BaseUIElement
{
    /// <summary>The banner's width where the window leaves room for it, canvas units.</summary>
    public const float WIDEST = 960f;

    public SceneObject textObject = null!;
    private UiToggleAnimator? currentAnimator;

    public UiToggleAnimator? CurrentAnimator => currentAnimator;

    public void Init() => currentAnimator = SceneObject.GetComponent<UiToggleAnimator>();

    public void ShowMessage(string message)
    {
        Place();
        SceneObject.SetActive(true);
        textObject.GetComponent<Label>()!.Text = message;
        StartRoutine(Hide());
    }

    private IEnumerator Hide()
    {
        yield return new WaitForSeconds(1f);
        currentAnimator?.SetBool("Hide", true);
        StartRoutine(Reset());
    }

    private IEnumerator Reset()
    {
        yield return new WaitForSeconds(1f);
        SceneObject.SetActive(false);
        // Cleared once the object is inactive, so the next message does not start out hidden.
        currentAnimator?.SetBool("Hide", false);
    }

    private void Place()
    {
        if (SceneObject.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        float w = mainApp.mainModel.MainCanvasRect.Size.X;
        bool overCamera = World.FindComponent<GameUIView>() is { CameraUI: { } camera } && camera.SceneObject.ActiveSelf;
        float width;
        Vector2 position;
        if (overCamera)
        {
            float x;
            (width, x) = CameraScreenFit.BannerSpan(w, WIDEST);
            rect.Anchor(0.5f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            position = new Vector2(x, -CameraScreenFit.BANNER_TOP);
        }
        else
        {
            width = MathF.Min(WIDEST, w - 80f);
            rect.Anchor(0.5f, 0f);
            rect.Pivot = new Vector2(0.5f, 0f);
            position = new Vector2(0, 60);
        }

        rect.SizeDelta = new Vector2(width, CameraScreenFit.BANNER_HEIGHT);
        if (textObject.GetComponent<RectTransform>() is { } text)
        {
            text.SizeDelta = new Vector2(width - 60f, CameraScreenFit.BANNER_HEIGHT - 20f);
        }

        if (currentAnimator != null)
        {
            currentAnimator.MoveShownPosition(position);
        }
        else
        {
            rect.AnchoredPosition = position;
        }
    }
}
