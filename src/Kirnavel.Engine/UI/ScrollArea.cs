using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>
/// A viewport whose content the user drags. Drags that start on a button inside it are handed to it once the
/// pointer has moved a little, so a swipe over a tile scrolls. Disabled, it does not move.
/// </summary>
public class ScrollArea : Component, IPointerHandler
{
    public RectTransform? Content;

    public bool Horizontal = true;

    public bool Vertical;

    /// <summary>Raised when a drag starts.</summary>
    public UiEvent DragStarted = new();

    /// <summary>Raised when a drag ends, with the release velocity in canvas units per second.</summary>
    public UiEvent<Vector2> DragEnded = new();

    private Vector2 velocity;
    private double lastDragTime;
    private long lastDragFrame;

    public bool IsDragging { get; private set; }

    public bool IsPointerTarget => IsActiveAndEnabled && Content != null;

    public bool KeepsDrag => true;

    public RectTransform? Viewport => SceneObject.GetComponent<RectTransform>();

    public void OnPointerDown(PointerEventData e)
    {
        IsDragging = true;
        velocity = Vector2.Zero;
        lastDragTime = World.Clock.TimeExact;
        lastDragFrame = World.Clock.FrameCount;
        DragStarted.Invoke();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsDragging || Content == null)
        {
            return;
        }

        var move = new Vector2(Horizontal ? e.Delta.X : 0f, Vertical ? -e.Delta.Y : 0f);
        Content.AnchoredPosition += move;
        double now = World.Clock.TimeExact;
        float dt = (float)Math.Max(now - lastDragTime, 1.0 / 240.0);
        // Smoothed so one jittery frame does not decide a page flip.
        velocity = Vector2.Lerp(velocity, move / dt, 0.6f);
        lastDragTime = now;
        lastDragFrame = World.Clock.FrameCount;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!IsDragging)
        {
            return;
        }

        IsDragging = false;
        // A pointer held still before release has no fling: still for a while, and for more than the one frame
        // the release comes in (a single slow frame is no pause).
        if (World.Clock.TimeExact - lastDragTime > 0.15 && World.Clock.FrameCount - lastDragFrame > 1)
        {
            velocity = Vector2.Zero;
        }

        DragEnded.Invoke(velocity);
    }

    protected internal override void OnDisabled()
    {
        if (IsDragging)
        {
            IsDragging = false;
            DragEnded.Invoke(Vector2.Zero);
        }
    }
}
