/*
 * Shows a message by activating its own object, then runs two chained one-second routines: Hide
 * sets the animator's "Hide" flag, and Reset deactivates the object. Init looks up the animator
 * and must come first, or the toast vanishes without animating.
 */
using System.Collections;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.Timing;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.UI;

/// <summary>A banner over any screen: shows one short message, starts hiding after a second and is gone after two.</summary>
public sealed class ToastUI : BaseUIElement
{
    public SceneObject textObject = null!;
    private UiToggleAnimator? currentAnimator;

    public UiToggleAnimator? CurrentAnimator => currentAnimator;

    public void Init() => currentAnimator = SceneObject.GetComponent<UiToggleAnimator>();

    public void ShowMessage(string message)
    {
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
}
