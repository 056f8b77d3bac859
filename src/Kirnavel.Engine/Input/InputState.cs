using System.Numerics;

namespace Kirnavel.Engine.Input;

/// <summary>
/// What the user did this frame. The host (or a test, or a script) feeds it before the frame runs;
/// the world clears the per-frame edges after the frame. Positions are screen pixels, origin top left.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> pressed = new();
    private readonly HashSet<KeyCode> released = new();
    private readonly List<Touch> touches = new();
    private readonly Dictionary<string, float> axes = new();

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>The secondary (right) mouse button: the virtual desk's camera looks around while it is held.</summary>
    public bool SecondaryHeld { get; private set; }

    public bool SecondaryPressed { get; private set; }

    public bool SecondaryReleased { get; private set; }

    /// <summary>Scroll wheel movement this frame (positive away from the user).</summary>
    public float Scroll { get; set; }

    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>
    /// The primary pointer is a mouse (the desktop window): finger 0 then only echoes it and is no finger on a screen.
    /// Off (tests, touch screens), finger 0 is a real touch.
    /// </summary>
    public bool PointerIsMouse { get; set; }

    public int TouchCount => touches.Count;

    /// <summary>Per-frame movement axes, such as "Mouse X" and "Mouse Y" (pointer movement in pixels / 10, y up).</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    public bool GetKey(KeyCode key) => held.Contains(key);

    public bool GetKeyDown(KeyCode key) => pressed.Contains(key);

    public bool GetKeyUp(KeyCode key) => released.Contains(key);

    public void SetAxis(string name, float value) => axes[name] = value;

    public void SetKey(KeyCode key, bool down)
    {
        if (down && held.Add(key))
        {
            pressed.Add(key);
        }
        else if (!down && held.Remove(key))
        {
            released.Add(key);
        }
    }

    /// <summary>A key that goes down and up within one frame (scripts, tests).</summary>
    public void TapKey(KeyCode key)
    {
        pressed.Add(key);
        released.Add(key);
    }

    /// <summary>
    /// Feeds the primary pointer (mouse or first touch) for this frame and keeps the first touch in step with it. The
    /// axes and the touch's movement are those since the last frame of the same press; a new press starts at rest.
    /// </summary>
    public void SetPointer(Vector2 position, bool down)
    {
        // Movement belongs to one touch: the frame a press starts has none, wherever the pointer was before it.
        var delta = down && !PointerHeld ? Vector2.Zero : position - PointerPosition;
        SetAxis("Mouse X", delta.X / 10f);
        SetAxis("Mouse Y", -delta.Y / 10f);
        PointerPressed |= down && !PointerHeld;
        PointerReleased |= !down && PointerHeld;
        var phase = PointerPressed && down ? TouchPhase.Began
            : PointerReleased ? TouchPhase.Ended
            : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        PointerHeld = down;
        PointerPosition = position;
        touches.RemoveAll(t => t.FingerId == 0);
        if (down || PointerReleased)
        {
            touches.Insert(0, new Touch(0, position, delta, phase));
        }
    }

    /// <summary>Feeds the secondary button for this frame; it moves no pointer and makes no touch.</summary>
    public void SetSecondaryButton(bool down)
    {
        SecondaryPressed |= down && !SecondaryHeld;
        SecondaryReleased |= !down && SecondaryHeld;
        SecondaryHeld = down;
    }

    /// <summary>Adds an extra finger (pinch tests); finger 0 is the primary pointer.</summary>
    public void SetTouch(Touch touch)
    {
        touches.RemoveAll(t => t.FingerId == touch.FingerId);
        touches.Add(touch);
    }

    internal void EndFrame()
    {
        pressed.Clear();
        released.Clear();
        PointerPressed = false;
        PointerReleased = false;
        SecondaryPressed = false;
        SecondaryReleased = false;
        Scroll = 0f;
        axes.Clear();
        touches.RemoveAll(t => t.Phase == TouchPhase.Ended);
        for (int i = 0; i < touches.Count; i++)
        {
            touches[i] = touches[i] with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Stationary };
        }
    }
}
