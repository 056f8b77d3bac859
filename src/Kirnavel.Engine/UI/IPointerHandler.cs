namespace Kirnavel.Engine.UI;

/// <summary>
/// An interface element that takes the primary pointer: the event system sends it the press that lands on it (or
/// on a child without its own handler), every movement while held, and the release. Implemented by buttons,
/// sliders, scroll areas and on-screen controls.
/// </summary>
public interface IPointerHandler
{
    /// <summary>Whether the element takes presses now (active, enabled, interactable).</summary>
    bool IsPointerTarget { get; }

    /// <summary>Whether the element keeps a drag for itself instead of handing it to an enclosing scroll area.</summary>
    bool KeepsDrag { get; }

    /// <summary>
    /// Whether a tap on the element (a press that ends soon without moving far) also reaches the scene under it. An
    /// area that only turns drags into input, such as an on-screen joystick over the camera picture, says yes.
    /// </summary>
    bool PassesTapsThrough => false;

    void OnPointerDown(PointerEventData e);

    void OnDrag(PointerEventData e);

    void OnPointerUp(PointerEventData e);
}
