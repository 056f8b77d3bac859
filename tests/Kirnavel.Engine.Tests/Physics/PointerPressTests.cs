/*
 * Checks how pointer input becomes press and release calls on components of the object under the
 * pointer. Scene and Model place a camera and box colliders along the z axis, so the screen centre
 * points at the models. Pointer sets the input and steps the world one frame, during which the
 * calls are delivered. Touchable records them in order, and the tests compare that record.
 */
using System.Numerics;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Tests.Physics;

public class PointerPressTests
{
    private const float Frame = 1f / 60f;

    internal sealed class Touchable : Component, IPointerPressHandler, IPointerReleaseHandler
    {
        public List<string> Calls { get; } = new();

        public bool Throws;

        public void OnPointerPress()
        {
            // Recorded before the throw, so the list shows the call even when the handler fails.
            Calls.Add("press");
            if (Throws)
            {
                throw new InvalidOperationException("boom");
            }
        }

        public void OnPointerRelease() => Calls.Add("release");

        // Presses arrive before the frame's updates, so an update already sees them.
        protected internal override void OnUpdate()
        {
            // Only a press that is still the last entry counts. The entry added here then becomes
            // the last, so further frames with the pointer held add nothing.
            if (Calls.Count > 0 && Calls[^1] == "press")
            {
                Calls.Add("update after press");
            }
        }
    }

    private static (World World, Camera Camera) Scene()
    {
        var world = new World();
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, 10);
        return (world, camera);
    }

    /// <summary>
    /// Returns the handler, not the object. A larger z is nearer to the camera at z = 10.
    /// </summary>
    private static Touchable Model(World world, string name, float z)
    {
        var o = world.CreateObject(name);
        o.Transform.LocalPosition = new Vector3(0, 0, z);
        o.AddComponent<BoxCollider>();
        return o.AddComponent<Touchable>();
    }

    private static void Pointer(World world, Vector2 at, bool down)
    {
        world.Input.SetPointer(at, down);
        world.Step(Frame);
    }

    [Fact]
    public void A_press_on_a_collider_reaches_its_object_and_the_release_follows_it_anywhere()
    {
        var (world, camera) = Scene();
        var back = Model(world, "Back", 0);
        // Both boxes lie under the screen centre, and this one is nearer, so it alone should get
        // the press.
        var front = Model(world, "Front", 2);
        var centre = camera.ScreenSize / 2;

        Pointer(world, centre, true);
        Assert.Equal(new[] { "press", "update after press" }, front.Calls);
        Assert.Empty(back.Calls);
        Assert.Same(front.SceneObject, PointerPressSystem.Of(world).PressedObject);

        Pointer(world, centre, true); // held: no second press
        Pointer(world, Vector2.Zero, false); // lifted far away from the model
        Assert.Equal(new[] { "press", "update after press", "release" }, front.Calls);
        Assert.Null(PointerPressSystem.Of(world).PressedObject);
    }

    [Fact]
    public void A_press_the_interface_takes_or_that_hits_nothing_reaches_no_model()
    {
        var (world, camera) = Scene();
        var model = Model(world, "Model", 0);
        var centre = camera.ScreenSize / 2;
        // The interface claims the exact centre only. The first pair of calls is therefore blocked
        // by it, while the pair at (5, 5) gets past it and misses the box.
        PointerPressSystem.Of(world).PointerOverUI = p => p == centre;

        Pointer(world, centre, true);
        Pointer(world, centre, false);
        Pointer(world, new Vector2(5, 5), true);
        Pointer(world, new Vector2(5, 5), false);
        Assert.Empty(model.Calls);

        // The same point now reaches the model, which shows that the predicate was what held the
        // press back.
        PointerPressSystem.Of(world).PointerOverUI = null;
        Pointer(world, centre, true);
        Assert.Equal("press", model.Calls[0]);
    }

    [Fact]
    public void Only_enabled_handlers_hear_presses_and_one_that_throws_does_not_stop_the_others()
    {
        var (world, camera) = Scene();
        var model = Model(world, "Model", 0);
        // Three handlers share one object: the first throws, the second must still be called, and
        // the third is disabled.
        var second = model.SceneObject.AddComponent<Touchable>();
        var off = model.SceneObject.AddComponent<Touchable>();
        off.Enabled = false;
        model.Throws = true;

        using var log = new LogCapture();
        Pointer(world, camera.ScreenSize / 2, true);
        Assert.Equal("press", second.Calls[0]);
        Assert.Empty(off.Calls);
        Assert.True(log.Contains("boom"));
    }

    [Fact]
    public void A_tap_within_one_frame_gives_press_then_release_and_no_camera_means_no_press()
    {
        var (world, camera) = Scene();
        var model = Model(world, "Model", 0);
        // Both changes are set before a single step, so neither may be lost. The release is
        // already the last entry when the update runs, so no "update after press" appears.
        world.Input.SetPointer(camera.ScreenSize / 2, true);
        world.Input.SetPointer(camera.ScreenSize / 2, false);
        world.Step(Frame);
        Assert.Equal(new[] { "press", "release" }, model.Calls);

        camera.SceneObject.SetActive(false);
        Pointer(world, camera.ScreenSize / 2, true);
        // The count stays at the two calls from the tap, since without an active camera the press
        // finds no target.
        Assert.Equal(2, model.Calls.Count);
    }
}
