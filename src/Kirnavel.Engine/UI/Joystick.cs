using System.Numerics;
using Kirnavel.Engine.Input;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>
/// An on-screen joystick that appears where it is pressed. Its rectangle is the area that takes presses; a press
/// there shows the ring (<see cref="Background"/>) centred on the pointer, the knob (<see cref="Handle"/>) follows
/// the pointer inside the ring, and the ring trails a pointer that goes further. The values are in −1..1, exactly 0
/// at rest and inside the dead zone. While no pointer holds it, the keys I, K, J and L push it up, down, left and
/// right (the ring shows at <see cref="KeyRingPosition"/>). Disabled, it takes neither presses nor keys and rests.
/// </summary>
public sealed class Joystick : Component, IPointerHandler
{
    public const KeyCode UP_KEY = KeyCode.I;
    public const KeyCode DOWN_KEY = KeyCode.K;
    public const KeyCode LEFT_KEY = KeyCode.J;
    public const KeyCode RIGHT_KEY = KeyCode.L;

    /// <summary>The ring; anchored at the joystick's bottom left and moved to each press.</summary>
    public RectTransform? Background;

    /// <summary>The knob, a child of the ring anchored at its centre.</summary>
    public RectTransform? Handle;

    /// <summary>Pushes shorter than this fraction of the ring's radius count as rest.</summary>
    public float DeadZone = 0.1f;

    /// <summary>How far the knob travels, as a fraction of the ring's radius.</summary>
    public float HandleRange = 1f;

    /// <summary>Beyond this many radii from the ring's centre the ring follows the pointer.</summary>
    public float MoveThreshold = 1f;

    public bool SnapX;

    public bool SnapY;

    /// <summary>Where the ring shows while keys push, as fractions of the joystick's rectangle.</summary>
    public Vector2 KeyRingPosition = new(0.18f, 0.3f);

    private Vector2 pointerInput;
    private Vector2 ringCentre;
    private bool held;

    public float Horizontal => Snap(Input().X, SnapX);

    public float Vertical => Snap(Input().Y, SnapY);

    /// <summary>The push as (horizontal, vertical), snapping applied.</summary>
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>Whether a pointer holds the joystick now.</summary>
    public bool IsHeld => held;

    public bool IsPointerTarget => IsActiveAndEnabled;

    public bool KeepsDrag => true;

    /// <summary>A tap does not push the joystick: it belongs to the model under it.</summary>
    public bool PassesTapsThrough => true;

    public void OnPointerDown(PointerEventData e)
    {
        // A press with Ctrl or Shift carries a card on the virtual desk.
        if (!IsActiveAndEnabled || World.Input.GetKey(KeyCode.LeftControl) || World.Input.GetKey(KeyCode.LeftShift))
        {
            return;
        }

        held = true;
        ringCentre = e.Position;
        pointerInput = Vector2.Zero;
        ShowRing(ringCentre, Vector2.Zero);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!held)
        {
            return;
        }

        float radius = Radius();
        var offset = new Vector2(e.Position.X - ringCentre.X, ringCentre.Y - e.Position.Y) / radius;
        float length = offset.Length();
        if (length > MoveThreshold)
        {
            // Trail the pointer: the ring's centre moves so the pointer stays at the threshold.
            var along = offset / length;
            var move = along * (length - MoveThreshold) * radius;
            ringCentre += new Vector2(move.X, -move.Y);
            offset = along * MoveThreshold;
            length = MoveThreshold;
        }

        pointerInput = length > 1f ? offset / length : offset;
        ShowRing(ringCentre, pointerInput);
    }

    public void OnPointerUp(PointerEventData e) => Rest();

    protected internal override void OnUpdate()
    {
        if (held)
        {
            return;
        }

        var keys = KeyInput();
        if (keys != Vector2.Zero)
        {
            var rect = SceneObject.GetComponent<RectTransform>()?.GetCanvasRect() ?? default;
            ShowRing(new Vector2(rect.X + rect.Width * KeyRingPosition.X, rect.Y + rect.Height * (1f - KeyRingPosition.Y)), keys);
        }
        else if (Background is { } ring && ring.SceneObject.ActiveSelf && !held)
        {
            ring.SceneObject.SetActive(false);
        }
    }

    // A press survives being disabled and enabled again within a frame; the event system ends a press that stays disabled.
    protected internal override void OnDisabled()
    {
        if (!held)
        {
            Rest();
        }
    }

    private Vector2 Input()
    {
        if (!IsActiveAndEnabled)
        {
            return Vector2.Zero;
        }

        var raw = held ? pointerInput : KeyInput();
        return raw.Length() < DeadZone ? Vector2.Zero : raw;
    }

    private Vector2 KeyInput()
    {
        if (!IsActiveAndEnabled)
        {
            return Vector2.Zero;
        }

        var input = World.Input;
        var v = new Vector2(
            (input.GetKey(RIGHT_KEY) ? 1f : 0f) - (input.GetKey(LEFT_KEY) ? 1f : 0f),
            (input.GetKey(UP_KEY) ? 1f : 0f) - (input.GetKey(DOWN_KEY) ? 1f : 0f));
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    private void Rest()
    {
        held = false;
        pointerInput = Vector2.Zero;
        if (Background != null && !Background.IsDestroyed)
        {
            Background.SceneObject.SetActive(false);
        }

        if (Handle != null && !Handle.IsDestroyed)
        {
            Handle.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>The ring at a canvas point (y down), the knob pushed by <paramref name="push"/> radii.</summary>
    private void ShowRing(Vector2 canvasPoint, Vector2 push)
    {
        if (Background is not { } ring)
        {
            return;
        }

        var area = SceneObject.GetComponent<RectTransform>()?.GetCanvasRect() ?? default;
        ring.AnchorMin = ring.AnchorMax = Vector2.Zero;
        ring.AnchoredPosition = new Vector2(canvasPoint.X - area.X, area.Y + area.Height - canvasPoint.Y);
        if (!ring.SceneObject.ActiveSelf)
        {
            ring.SceneObject.SetActive(true);
        }

        if (Handle != null)
        {
            Handle.AnchoredPosition = push * Radius() * HandleRange;
        }
    }

    private float Radius() => Background is { } ring ? MathF.Max(1f, MathF.Min(ring.SizeDelta.X, ring.SizeDelta.Y) / 2f) : 100f;

    private static float Snap(float value, bool snap) => !snap || value == 0f ? value : MathF.Sign(value);
}
