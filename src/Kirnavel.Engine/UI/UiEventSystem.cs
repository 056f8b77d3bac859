using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>
/// The world's interface input: fits the canvases to the screen, hit tests the primary pointer (topmost element
/// first), and delivers presses, drags and releases to the element's <see cref="IPointerHandler"/>. A press over
/// an interactive element is consumed (<see cref="PressConsumed"/>), so scene systems such as physics taps check
/// <see cref="IsPointerOverUI"/> and leave it alone. Runs before component updates each frame.
/// </summary>
public sealed class UiEventSystem
{
    /// <summary>Movement in canvas units after which a press inside a scroll area becomes a scroll.</summary>
    public const float DRAG_THRESHOLD = 12f;

    private readonly World world;
    private IPointerHandler? pressed;
    private SceneObject? pressedObject;
    private PointerEventData? pressData;
    private Selectable? hovered;
    private bool dragging;

    private UiEventSystem(World world) => this.world = world;

    /// <summary>The screen in pixels the canvases fill; the host keeps it current (headless: the reference size).</summary>
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    /// <summary>Whether this frame's press landed on an interactive interface element.</summary>
    public bool PressConsumed { get; private set; }

    /// <summary>Whether the pointer is over an interactive element now, or holds a press that started on one.</summary>
    public bool IsPointerOverUI => pressed != null || IsOverUI(world.Input.PointerPosition);

    public static UiEventSystem Of(World world)
    {
        if (world.GetService<UiEventSystem>() is { } existing)
        {
            return existing;
        }

        var system = new UiEventSystem(world);
        world.SetService(system);
        world.AddSystem(FramePhase.Input, SystemOrder.INTERFACE_EVENTS, system.Process);
        return system;
    }

    public bool IsOverUI(Vector2 screenPoint) => HitTest(screenPoint) is { } hit && (hit.Handler != null || IsRaycastGraphic(hit.Node.Object));

    /// <summary>The topmost element under a screen point that takes the pointer (a handler or a raycast-target graphic).</summary>
    public UiHit? HitTest(Vector2 screenPoint)
    {
        var canvases = UiTree.Canvases(world);
        var nodes = new List<UiNode>();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            canvas.Refresh(ScreenSize);
            var point = canvas.ScreenToCanvas(screenPoint);
            nodes.Clear();
            UiTree.Collect(canvas, nodes);
            for (int i = nodes.Count - 1; i >= 0; i--)
            {
                var node = nodes[i];
                if (!node.BlocksRaycasts || !node.Bounds.Contains(point) || !node.Clip.Contains(point))
                {
                    continue;
                }

                var handler = HandlerOf(node.Object);
                if (handler != null || IsRaycastGraphic(node.Object))
                {
                    return new UiHit(node, canvas, point, handler ?? HandlerAbove(node.Object));
                }
            }
        }

        return null;
    }

    /// <summary>Refreshes canvases and delivers this frame's pointer; called by the world before updates.</summary>
    public void Process()
    {
        foreach (var canvas in UiTree.Canvases(world))
        {
            canvas.Refresh(ScreenSize);
        }

        var input = world.Input;
        PressConsumed = false;
        var position = input.PointerPosition;

        if (pressed != null && (pressedObject is not { ActiveInHierarchy: true } || !pressed.IsPointerTarget))
        {
            Release(position, cancelled: true);
        }

        if (input.PointerPressed)
        {
            if (pressed != null)
            {
                Release(position, cancelled: true);
            }

            var hit = HitTest(position);
            PressConsumed = hit != null;
            if (hit is { Handler: { } handler } h)
            {
                pressed = handler;
                pressedObject = ((Component)handler).SceneObject;
                dragging = false;
                pressData = new PointerEventData { Canvas = h.Canvas, Position = h.CanvasPoint, PressPosition = h.CanvasPoint };
                handler.OnPointerDown(pressData);
            }
        }

        if (pressed != null && pressData != null)
        {
            var point = pressData.Canvas.ScreenToCanvas(position);
            var delta = point - pressData.Position;
            if (delta != Vector2.Zero)
            {
                if (!dragging && Vector2.Distance(point, pressData.PressPosition) > DRAG_THRESHOLD)
                {
                    dragging = true;
                    HandOverToScroll();
                }

                pressData.Delta = delta;
                pressData.Position = point;
                pressed?.OnDrag(pressData);
            }
        }

        if (input.PointerReleased && pressed != null)
        {
            Release(position, cancelled: false);
        }

        UpdateHover(position, input.PointerHeld);
    }

    private void Release(Vector2 screenPoint, bool cancelled)
    {
        var handler = pressed!;
        var data = pressData!;
        pressed = null;
        data.Position = data.Canvas.ScreenToCanvas(screenPoint);
        data.Delta = Vector2.Zero;
        data.Cancelled = cancelled;
        var hit = cancelled ? null : HitTest(screenPoint);
        data.IsOver = hit is { } h && IsWithin(h.Node.Object, pressedObject!);
        pressedObject = null;
        pressData = null;
        handler.OnPointerUp(data);
    }

    /// <summary>A drag that starts on a button inside a scroll area belongs to the scroll area.</summary>
    private void HandOverToScroll()
    {
        if (pressed == null || pressed.KeepsDrag || pressedObject == null)
        {
            return;
        }

        for (var o = pressedObject.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<ScrollArea>() is { IsPointerTarget: true } scroll)
            {
                var data = pressData!;
                var old = pressed;
                pressed = null;
                old.OnPointerUp(new PointerEventData { Canvas = data.Canvas, Position = data.Position, PressPosition = data.PressPosition, Cancelled = true });
                pressed = scroll;
                pressedObject = o;
                scroll.OnPointerDown(data);
                return;
            }
        }
    }

    private void UpdateHover(Vector2 position, bool held)
    {
        Selectable? now = null;
        if (!held || pressed is Selectable)
        {
            now = HitTest(position)?.Handler as Selectable;
        }

        if (now != hovered)
        {
            if (hovered != null)
            {
                hovered.Hovered = false;
            }

            if (now != null)
            {
                now.Hovered = true;
            }

            hovered = now;
        }
    }

    private static bool IsWithin(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static IPointerHandler? HandlerOf(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is IPointerHandler { IsPointerTarget: true } handler)
            {
                return handler;
            }
        }

        return null;
    }

    /// <summary>A raycast graphic inside a button (its icon, its label) presses the button.</summary>
    private static IPointerHandler? HandlerAbove(SceneObject obj)
    {
        for (var o = obj.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() != null)
            {
                return null;
            }

            if (HandlerOf(o) is { } handler)
            {
                return handler;
            }
        }

        return null;
    }

    private static bool IsRaycastGraphic(SceneObject obj) =>
        obj.GetComponents<Graphic>().Any(g => g.RaycastTarget && g.IsActiveAndEnabled);
}
