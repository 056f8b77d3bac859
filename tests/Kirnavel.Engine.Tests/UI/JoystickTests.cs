/*
 * Drives a Joystick through simulated pointer and key input and checks its direction, its ring and
 * knob, and which presses it lets through. Make builds the canvas: the joystick over all of it, a
 * hidden ring with a knob inside, and a button above. Tests then press, move and release by way of
 * UiFixture, or set keys and step the world. Two tests add a camera and a model with a collider to
 * see whether a tap reaches the scene.
 */
using System.Numerics;
using Kirnavel.Engine.Input;
using Kirnavel.Engine.UI;

namespace Kirnavel.Engine.Tests.UI;

/// <summary>The on-screen joystick under a pointer and keys: where its ring shows, its values, its rest.</summary>
public class JoystickTests
{
    /// <summary>
    /// Width of the ring on the canvas. Half of it, 100, is the drag that gives a full value of 1.
    /// </summary>
    private const float RING = 200f;

    /// <summary>A joystick over the whole canvas with a button above it at the top left, ring 200 across.</summary>
    private static (UiFixture Ui, Joystick Stick, RectTransform Ring, RectTransform Knob) Make(List<string>? clicks = null)
    {
        var ui = new UiFixture();
        var area = ui.Rect("Joystick", 0, 0, 0, 0);
        area.Stretch();
        var stick = area.SceneObject.AddComponent<Joystick>();
        var ring = ui.Rect("Background", 0, 0, RING, RING, area.SceneObject);
        var knob = ui.Rect("Handle", 0, 0, 80, 80, ring.SceneObject);
        // Starts hidden; the joystick shows the ring while it is being driven and hides it again
        // at rest.
        ring.SceneObject.SetActive(false);
        stick.Background = ring;
        stick.Handle = knob;
        ui.Button("Above", -800, 400, 200, 200, clicks ?? new List<string>());
        ui.World.Step(1f / 60f);
        return (ui, stick, ring, knob);
    }

    /// <summary>
    /// A tap on the joystick's area reaches the model under it (a vehicle hops); a drag, a long hold or a press on
    /// a button above the joystick does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, true)]
    [InlineData(8f, 3, true)] // a finger that wobbles a little still taps
    [InlineData(120f, 6, false)] // a drag drives instead
    [InlineData(0f, 30, false)] // a half-second hold is no tap
    public void Only_a_tap_on_the_joystick_passes_through_to_the_model_under_it(float move, int frames, bool reaches)
    {
        var (ui, stick, _, _) = Make();
        var camera = ui.World.CreateObject("Camera").AddComponent<Engine.Graphics.Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, 10);
        camera.ScreenSize = new Vector2(1920, 1080);
        // The car stays at the origin, in front of the camera and under the middle of the 1920 by
        // 1080 screen, where the press falls.
        var model = ui.World.CreateObject("Car");
        model.AddComponent<Engine.Physics.BoxCollider>();
        var touched = model.AddComponent<Physics.PointerPressTests.Touchable>();
        var middle = new Vector2(960, 540);

        ui.Press(middle);
        for (int i = 1; i <= frames; i++)
        {
            // Spreads the move evenly over the frames: 120 in 6 frames goes 20 at a time and ends
            // exactly at the full distance.
            ui.Pointer(middle + new Vector2(move * i / frames, 0), true);
        }

        // Read before the release, which sets the direction back to zero.
        bool drove = stick.Direction != Vector2.Zero;
        ui.Release(middle + new Vector2(move, 0));

        // The model also notes updates after a press. They are left out, as only the press and its
        // release matter here.
        Assert.Equal(reaches ? new[] { "press", "release" } : Array.Empty<string>(), touched.Calls.Where(c => c != "update after press"));
        // A wobble of 8 is 0.08 of the radius and stays in the dead zone, so it must not drive;
        // 120 does.
        Assert.Equal(move > 50f, drove);
    }

    [Fact]
    public void A_tap_on_a_button_above_the_joystick_stays_with_the_button()
    {
        var clicks = new List<string>();
        var (ui, _, _, _) = Make(clicks);
        var camera = ui.World.CreateObject("Camera").AddComponent<Engine.Graphics.Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, 10);
        camera.ScreenSize = new Vector2(1920, 1080);
        var model = ui.World.CreateObject("Wall");
        // Large enough to lie behind the button in the corner as well, so a press that slipped
        // through would be noted.
        model.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(100, 100, 1);
        var touched = model.AddComponent<Physics.PointerPressTests.Touchable>();

        ui.Tap(ui.Centre(-800, 400));

        Assert.Equal(new[] { "Above" }, clicks);
        Assert.Empty(touched.Calls);
    }

    [Theory]
    [InlineData(0f, 100f, 0f, 1f)] // straight up (y down on the canvas) by a full radius
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(-300f, 0f, -1f, 0f)] // beyond the ring: clamped to 1
    [InlineData(60f, -80f, 0.6f, -0.8f)]
    [InlineData(6f, 6f, 0f, 0f)] // inside the dead zone: exactly rest
    public void A_drag_from_the_press_point_gives_values_within_one_and_rest_inside_the_dead_zone(float dx, float up, float h, float v)
    {
        var (ui, stick, ring, knob) = Make();
        var press = new Vector2(700, 600);
        ui.Press(press);
        Assert.True(ring.SceneObject.ActiveSelf);
        // The ring appears with its centre on the press point, wherever that is.
        Assert.Equal(press, ring.GetCanvasRect().Center);

        // Canvas y grows downwards and the joystick's vertical value upwards, hence the minus.
        ui.Pointer(press + new Vector2(dx, -up), true);

        // The value is the drag divided by the radius of 100, with no allowance for the dead zone:
        // 50 gives 0.5. A drag of (6, 6) is about 8.5 long, or 0.085, and counts as rest.
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        Assert.True(stick.Direction.Length() <= 1.0001f);
        // The knob shows the clamped value, not the pointer: a drag of -300 leaves it on the rim
        // at -100. Its anchored y grows upwards, so no sign changes here.
        var expectedKnob = new Vector2(h, v) * RING / 2f;
        if (h != 0 || v != 0)
        {
            Assert.Equal(expectedKnob.X, knob.AnchoredPosition.X, 2);
            Assert.Equal(expectedKnob.Y, knob.AnchoredPosition.Y, 2);
        }

        ui.Release(press);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(ring.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_ring_trails_a_pointer_that_goes_beyond_it()
    {
        var (ui, stick, ring, _) = Make();
        ui.Press(new Vector2(700, 600));
        ui.Pointer(new Vector2(1100, 600), true);
        // The pointer is 400 from the press point, and the ring follows until the pointer is on
        // its rim: 1100 - 100 = 1000.
        Assert.Equal(1000f, ring.GetCanvasRect().Center.X, 2);

        ui.Pointer(new Vector2(950, 600), true);
        // Measured from the ring's new centre: (950 - 1000) / 100 = -0.5. From the old centre at
        // 700 the same pointer would still push fully right.
        Assert.Equal(-0.5f, stick.Horizontal, 3);
    }

    [Fact]
    public void Controls_above_it_keep_their_presses_and_a_disabled_joystick_takes_neither_presses_nor_keys()
    {
        var clicks = new List<string>();
        var (ui, stick, ring, _) = Make(clicks);
        ui.Tap(ui.Centre(-800, 400));
        Assert.Equal(new[] { "Above" }, clicks);
        Assert.False(ring.SceneObject.ActiveSelf);

        stick.Enabled = false;
        ui.Press(new Vector2(700, 600));
        ui.Pointer(new Vector2(800, 600), true);
        ui.World.Input.SetKey(KeyCode.I, true);
        ui.World.Step(1f / 60f);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(ring.SceneObject.ActiveSelf);
        ui.Release(new Vector2(800, 600));

        stick.Enabled = true;
        ui.World.Step(1f / 60f);
        Assert.Equal(new Vector2(0, 1), stick.Direction);
        Assert.True(ring.SceneObject.ActiveSelf);
        ui.World.Input.SetKey(KeyCode.L, true);
        // Two keys give a diagonal of length 1, so each axis is about 0.7071. It is read without a
        // frame in between and must already follow the second key.
        Assert.Equal(Vector2.Normalize(new Vector2(1, 1)).X, stick.Horizontal, 4);

        ui.World.Input.SetKey(KeyCode.I, false);
        ui.World.Input.SetKey(KeyCode.L, false);
        ui.World.Step(1f / 60f);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(ring.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_press_held_through_a_disable_and_enable_in_one_frame_keeps_driving()
    {
        var (ui, stick, _, _) = Make();
        ui.Press(new Vector2(700, 600));
        ui.Pointer(new Vector2(700, 500), true);
        stick.Enabled = false;
        stick.Enabled = true;
        // The pointer has not moved, so the full upward value can only come from the press point
        // kept from before: 600 - 500 = 100, one radius. A press begun anew here would give zero.
        ui.Pointer(new Vector2(700, 500), true);
        Assert.Equal(new Vector2(0, 1), stick.Direction);
    }
}
