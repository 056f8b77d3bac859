using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>
/// A horizontal value control. The value is always kept within [MinValue, MaxValue]; setting it reports a change
/// through <see cref="OnValueChanged"/> only when the stored value really changes. The fill and the handle follow it.
/// </summary>
public class Slider : Selectable
{
    public float MinValue;

    public float MaxValue = 1f;

    public bool WholeNumbers;

    /// <summary>The filled part of the track; its right anchor follows the value.</summary>
    public RectTransform? FillRect;

    /// <summary>The knob; its anchors follow the value.</summary>
    public RectTransform? HandleRect;

    public UiEvent<float> OnValueChanged = new();

    private float value;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    public override bool KeepsDrag => true;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e);
    }

    public override void OnDrag(PointerEventData e)
    {
        if (Held)
        {
            SetFromPointer(e);
        }
    }

    protected internal override void OnStart() => UpdateVisuals();

    private void SetFromPointer(PointerEventData e)
    {
        if (Rect is not { } rect)
        {
            return;
        }

        var bounds = rect.GetCanvasRect();
        float t = bounds.Width > 0 ? Math.Clamp((e.Position.X - bounds.X) / bounds.Width, 0f, 1f) : 0f;
        Value = MinValue + (MaxValue - MinValue) * t;
    }

    private void Set(float newValue, bool notify)
    {
        float clamped = float.IsNaN(newValue) ? MinValue : Math.Clamp(newValue, MinValue, Math.Max(MinValue, MaxValue));
        if (WholeNumbers)
        {
            clamped = MathF.Round(clamped);
        }

        if (clamped == value)
        {
            UpdateVisuals();
            return;
        }

        value = clamped;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new(t, FillRect.AnchorMax.Y);
        }

        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new(t, HandleRect.AnchorMax.Y);
        }
    }
}
