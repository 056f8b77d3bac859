namespace Kirnavel.Engine.UI;

/// <summary>A control that reports a click: a press and a release over it while it is interactable.</summary>
public class Button : Selectable
{
    public UiEvent OnClick = new();

    public override void OnPointerUp(PointerEventData e)
    {
        bool wasHeld = Held;
        base.OnPointerUp(e);
        if (wasHeld && e.IsOver && !e.Cancelled && IsPointerTarget)
        {
            OnClick.Invoke();
        }
    }
}
