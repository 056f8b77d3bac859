using System.Numerics;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;

namespace Kirnavel.Engine.Physics;

/// <summary>
/// Delivers presses on colliders: when the primary pointer goes down in a frame, a ray from the world's first active
/// camera through the pointer finds the nearest collider, and the components of its object that implement
/// <see cref="IPointerPressHandler"/> are told, before the frame's updates. When the pointer goes up, the same
/// object's <see cref="IPointerReleaseHandler"/> components are told. A press the interface takes reaches no collider,
/// except a tap on an element that passes taps through (<see cref="IPointerHandler.PassesTapsThrough"/>): when such
/// a press ends within <see cref="TAP_SECONDS"/> and <see cref="TAP_DISTANCE"/>, the collider under the press point is
/// pressed and released then. One per world, made by the first collider.
/// </summary>
public sealed class PointerPressSystem
{
    /// <summary>The longest press that still counts as a tap, seconds.</summary>
    public const double TAP_SECONDS = 0.35;

    /// <summary>The furthest a tap may wander from its press point, screen pixels.</summary>
    public const float TAP_DISTANCE = 12f;

    private readonly World world;

    // A press on a tap-through element that may still turn out to be a tap: where and when it began.
    private (Vector2 At, double Time)? pendingTap;

    private PointerPressSystem(World world)
    {
        this.world = world;
        world.AddSystem(FramePhase.Input, SystemOrder.SCENE_PRESSES, DeliverPresses);
    }

    /// <summary>
    /// Answers whether an interface element lies under a screen point, so presses on controls never reach the scene.
    /// Unset, the world's <see cref="UiEventSystem"/> answers (when there is one).
    /// </summary>
    public Func<Vector2, bool>? PointerOverUI { get; set; }

    /// <summary>The object the current press hit, until the pointer is lifted.</summary>
    public SceneObject? PressedObject { get; private set; }

    public static PointerPressSystem Of(World world)
    {
        if (world.GetService<PointerPressSystem>() is { } existing)
        {
            return existing;
        }

        var system = new PointerPressSystem(world);
        world.SetService(system);
        return system;
    }

    private void DeliverPresses()
    {
        var input = world.Input;
        if (input.PointerPressed)
        {
            PressedObject = null;
            pendingTap = null;
            if (!IsOverUI(input.PointerPosition))
            {
                Press(input.PointerPosition);
            }
            else if (PassesTapsThrough(input.PointerPosition))
            {
                pendingTap = (input.PointerPosition, world.Clock.TimeExact);
            }
        }

        if (pendingTap is { } tap && (Vector2.Distance(input.PointerPosition, tap.At) > TAP_DISTANCE || world.Clock.TimeExact - tap.Time > TAP_SECONDS))
        {
            pendingTap = null;
        }

        if (input.PointerReleased && pendingTap is { } tapped)
        {
            pendingTap = null;
            Press(tapped.At);
        }

        if (input.PointerReleased && PressedObject is { } pressed)
        {
            PressedObject = null;
            if (!pressed.IsDestroyed)
            {
                Deliver<IPointerReleaseHandler>(pressed, static h => h.OnPointerRelease());
            }
        }
    }

    private void Press(Vector2 screenPoint)
    {
        if (Camera.MainOf(world) is { } camera && Physics.Raycast(world, camera.ScreenPointToRay(screenPoint), out var hit))
        {
            PressedObject = hit.SceneObject;
            Deliver<IPointerPressHandler>(PressedObject, static h => h.OnPointerPress());
        }
    }

    private bool PassesTapsThrough(Vector2 point) =>
        world.GetService<UiEventSystem>()?.HitTest(point) is { Handler.PassesTapsThrough: true };

    private bool IsOverUI(Vector2 point) =>
        PointerOverUI?.Invoke(point) ?? world.GetService<UiEventSystem>()?.IsOverUI(point) ?? false;

    private static void Deliver<T>(SceneObject target, Action<T> call) where T : class
    {
        foreach (var handler in target.GetComponents<T>())
        {
            if (handler is Component { IsActiveAndEnabled: false })
            {
                continue;
            }

            try
            {
                call(handler);
            }
            catch (Exception ex)
            {
                Log.Error($"{handler.GetType().Name} on '{target.Path}' failed to handle the pointer: {ex}");
            }
        }
    }
}
