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
/// object's <see cref="IPointerReleaseHandler"/> components are told. A press the interface takes reaches no collider.
/// One per world, made by the first collider.
/// </summary>
public sealed class PointerPressSystem
{
    private readonly World world;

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
            if (!IsOverUI(input.PointerPosition) && Camera.MainOf(world) is { } camera &&
                Physics.Raycast(world, camera.ScreenPointToRay(input.PointerPosition), out var hit))
            {
                PressedObject = hit.SceneObject;
                Deliver<IPointerPressHandler>(PressedObject, static h => h.OnPointerPress());
            }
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
