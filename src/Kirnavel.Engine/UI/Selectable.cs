/*
 * Derives a control's look on demand instead of storing it: UiEventSystem sets Hovered, the
 * pointer callbacks set Held, and State ranks them with Interactable. UiTree multiplies the
 * resulting StateColor into the tint it passes down the control's subtree.
 */
using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>
/// Base of controls the user presses. Its look follows its state: the colour of the current state tints the
/// control's whole subtree (background, icon and text together).
/// </summary>
public abstract class Selectable : Component, IPointerHandler
{
    public bool Interactable = true;

    public Vector4 NormalColor = Vector4.One;

    public Vector4 HighlightedColor = new(1.06f, 1.06f, 1.06f, 1f);

    public Vector4 PressedColor = new(0.82f, 0.82f, 0.86f, 1f);

    public Vector4 DisabledColor = new(0.78f, 0.78f, 0.8f, 0.5f);

    internal bool Hovered { get; set; }

    internal bool Held { get; set; }

    /// <summary>
    /// The order is the priority: a control both held and hovered reads Pressed, and clearing
    /// Interactable masks both flags without resetting them.
    /// </summary>
    public SelectableState State =>
        !Interactable ? SelectableState.Disabled
        : Held ? SelectableState.Pressed
        : Hovered ? SelectableState.Highlighted
        : SelectableState.Normal;

    public Vector4 StateColor => State switch
    {
        SelectableState.Disabled => DisabledColor,
        SelectableState.Pressed => PressedColor,
        SelectableState.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    public virtual bool IsPointerTarget => Interactable && IsActiveAndEnabled;

    /// <summary>
    /// False lets UiEventSystem hand a long enough drag to an enclosing ScrollArea.
    /// </summary>
    public virtual bool KeepsDrag => false;

    public RectTransform? Rect => SceneObject.GetComponent<RectTransform>();

    public virtual void OnPointerDown(PointerEventData e) => Held = true;

    public virtual void OnDrag(PointerEventData e)
    {
    }

    public virtual void OnPointerUp(PointerEventData e) => Held = false;

    protected internal override void OnDisabled()
    {
        // Without this reset, a control disabled mid-press could still read Pressed once enabled
        // again.
        Held = false;
        Hovered = false;
    }
}
