using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>
/// A two-pose animation driven by one bool parameter: true plays the hide animation (a slide by
/// <see cref="HiddenOffset"/> and a fade out over <see cref="Duration"/>), false returns to the shown pose at once.
/// Used by banners such as the toast.
/// </summary>
public class UiToggleAnimator : Component
{
    public string ParameterName = "Hide";

    public float Duration = 0.4f;

    public Vector2 HiddenOffset = new(0f, -160f);

    public bool Fade = true;

    private bool value;
    private float progress;
    private Vector2? shownPosition;

    /// <summary>0 in the shown pose, 1 when the hide animation has finished.</summary>
    public float Progress => progress;

    public void SetBool(string name, bool newValue)
    {
        if (name != ParameterName)
        {
            Platform.Log.Warning($"Animator on '{SceneObject.Path}' has no parameter '{name}'.");
            return;
        }

        value = newValue;
        if (!newValue)
        {
            progress = 0f;
            Apply();
        }
    }

    public bool GetBool(string name) => name == ParameterName && value;

    /// <summary>Moves the shown pose (the banner is laid out anew); the hide animation starts from there.</summary>
    public void MoveShownPosition(Vector2 position)
    {
        shownPosition = position;
        Apply();
    }

    protected internal override void OnUpdate()
    {
        if (value && progress < 1f)
        {
            progress = Duration <= 0f ? 1f : Math.Min(1f, progress + World.Clock.DeltaTime / Duration);
            Apply();
        }
    }

    private void Apply()
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect != null)
        {
            shownPosition ??= rect.AnchoredPosition;
            float eased = progress * progress * (3f - 2f * progress);
            rect.AnchoredPosition = shownPosition.Value + HiddenOffset * eased;
        }

        if (Fade)
        {
            var group = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
            group.Alpha = 1f - progress;
        }
    }
}
