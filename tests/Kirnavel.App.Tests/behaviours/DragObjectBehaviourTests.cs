/*
 * Drives the two drag behaviours with simulated pointer frames and reads back rotation or angular
 * velocity. Scene builds a camera, a card and a model, and adds either a RigidBody with
 * DragObjectBehaviour or the BasicObjectDragBehaviour alone. Frame sets the pointer and steps the
 * world once, and Swipe strings frames into press, movement and optional lift. Tests that measure
 * torque keep the finger down, while those about the slow spin lift it first.
 */
using System.Numerics;
using Kirnavel.App.Behaviours;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.Timing;

namespace Kirnavel.App.Tests.Behaviours;

/// <summary>
/// A model 2 in front of the camera, filling the middle of a 1920×1080 picture, turned by swipes on it. Frames last
/// one physics step (50 a second), so each frame's movement acts in exactly one step.
/// </summary>
public class DragObjectBehaviourTests
{
    private const float STEP = 0.02f;
    private static readonly Vector2 Middle = new(960, 540);

    private sealed class Scene
    {
        /// <summary>The model stands on a card, tilted towards the camera by <paramref name="cardTilt"/> degrees.</summary>
        public Scene(bool basic = false, float cardTilt = 0f)
        {
            // The clock's 50 steps a second must match STEP (1 / 50 = 0.02); otherwise a frame
            // could hold no physics step or several, and the exact figures below would not hold.
            World = new World(clock: new Clock(50));
            var camera = World.CreateObject("Camera").AddComponent<Camera>();
            camera.ScreenSize = new Vector2(1920, 1080);
            Card = World.CreateObject("Card");
            Card.Transform.Position = new Vector3(0, 0, -2);
            Card.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, cardTilt * MathUtil.Deg2Rad);
            // The model is a child of the card, so its local rotation is measured against the card
            // and a card tilt does not count as a turn of the model.
            Model = World.CreateObject("Model", Card);
            Model.AddComponent<BoxCollider>().Size = Vector3.One;
            if (basic)
            {
                Basic = Model.AddComponent<BasicObjectDragBehaviour>();
            }
            else
            {
                Body = Model.AddComponent<RigidBody>();
                // The high limit and zero drag leave the angular velocity as the torque made it,
                // so it can be compared with a calculated number.
                Body.MaxAngularVelocity = 1000f;
                Body.AngularDrag = 0f;
                Drag = Model.AddComponent<DragObjectBehaviour>();
            }

            Frame(Middle, false); // the pointer rests over the model before the press
        }

        public World World { get; }

        public SceneObject Card { get; }

        public SceneObject Model { get; }

        /// <summary>
        /// Body and Drag stay null in a basic scene, and Basic stays null otherwise, so a test may
        /// use just the set that matches its constructor argument.
        /// </summary>
        public RigidBody Body { get; } = null!;

        public DragObjectBehaviour Drag { get; } = null!;

        public BasicObjectDragBehaviour Basic { get; } = null!;

        public float Yaw => MathUtil.ToEulerDegrees(Model.Transform.LocalRotation).Y;

        public void Frame(Vector2 pointer, bool down)
        {
            World.Input.SetPointer(pointer, down);
            World.Step(STEP);
        }

        /// <summary>Press on the model, move by the step in each of the frames, and (optionally) lift.</summary>
        public Vector2 Swipe(Vector2 perFrame, int frames, bool lift = true)
        {
            var at = Middle;
            // The press frame carries no movement, so a swipe of 4 frames takes 6 in all: the
            // press, 4 moves and the lift.
            Frame(at, true);
            for (int i = 0; i < frames; i++)
            {
                at += perFrame;
                Frame(at, true);
            }

            if (lift)
            {
                // The lift happens where the last move ended, so it adds no movement of its own.
                Frame(at, false);
            }

            return at;
        }
    }

    [Theory]
    [InlineData(-40f, 1)]
    [InlineData(40f, -1)]
    [InlineData(0f, 0)]
    public void After_a_swipe_the_model_spins_one_degree_a_step_in_the_swipe_s_direction_and_a_tap_in_place_stops_it(float dx, int expected)
    {
        // A leftward swipe (dx −40) must leave a RotationSpeed of 1 and a rightward one −1; with
        // dx 0 the swipe is a tap in place and leaves 0.
        var scene = new Scene();
        scene.Swipe(new Vector2(dx, 0), 4);
        Assert.False(scene.Drag.IsMouseButtonDown);
        Assert.Equal(expected, scene.Drag.RotationSpeed);

        // Without the swipe's own momentum only the slow spin turns it.
        scene.Body.AngularVelocity = Vector3.Zero;
        scene.Drag.CanMove = true;
        float before = scene.Yaw;
        for (int i = 0; i < 10; i++)
        {
            // The pointer moves 300 pixels aside with no button down, which must not add to the
            // turn.
            scene.Frame(Middle + new Vector2(300, 0), false);
        }

        // RotationSpeed is in degrees a step and a frame is one step, so 10 frames give 10, −10 or
        // 0 degrees.
        Assert.Equal(expected * 10f, scene.Yaw - before, 3);
    }

    [Fact]
    public void An_untouched_model_spins_forward_from_the_start_only_while_it_may()
    {
        var scene = new Scene();
        scene.Frame(Middle, false);
        // Until CanMove is set the model must not turn, even though the untouched spin is already
        // forward.
        Assert.Equal(0f, scene.Yaw, 4);

        scene.Drag.CanMove = true;
        for (int i = 0; i < 30; i++)
        {
            scene.Frame(Middle, false);
        }

        Assert.Equal(30f, scene.Yaw, 3);
        // An unchanged up axis proves that the 30 degrees are pure yaw, with no tilt hidden in the
        // Euler angles.
        Assert.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, scene.Model.Transform.LocalRotation), new ToleranceComparer());
    }

    [Theory]
    [InlineData(40f, 0f, -1, 0f)]
    [InlineData(-40f, 0f, 1, 0f)]
    [InlineData(0f, -40f, -1, 0f)] // upward on the screen: turns as a rightward swipe
    [InlineData(0f, 40f, 1, 0f)]
    [InlineData(40f, 0f, -1, 50f)] // a card seen at a slant: about the card's own vertical
    [InlineData(0f, -40f, -1, -30f)]
    public void Swipes_in_either_direction_turn_the_model_about_its_card_s_vertical_axis_only(float dx, float dy, int sign, float cardTilt)
    {
        var scene = new Scene(cardTilt: cardTilt);
        // The finger stays down so that the velocity read next comes from the dragging itself.
        scene.Swipe(new Vector2(dx, dy), 3, lift: false);

        var w = scene.Body.AngularVelocity;
        var up = scene.Card.Transform.Up;
        // Splits the spin into the part along the card's up axis, which must have the expected
        // sign, and the remainder, which must vanish. With a card tilted by 50 degrees, a turn
        // about the world's vertical would leave a remainder and fail.
        float along = Vector3.Dot(w, up);
        Assert.Equal(sign, MathF.Sign(along));
        Assert.True((w - along * up).Length() < 1e-4f, $"{w} is not about the card's vertical {up}");
    }

    [Fact]
    public void A_finger_turns_by_its_pixels_and_a_mouse_by_the_movement_axes()
    {
        var finger = new Scene();
        finger.Swipe(new Vector2(20, 0), 1, lift: false);
        var mouse = new Scene();
        mouse.World.Input.PointerIsMouse = true;
        mouse.Swipe(new Vector2(20, 0), 1, lift: false);

        // One step of torque: pixels × 30 for the finger; the mouse axis is pixels / 10.
        Assert.Equal(-20f * 30f * STEP, finger.Body.AngularVelocity.Y, 3);
        Assert.Equal(-2f * 30f * STEP, mouse.Body.AngularVelocity.Y, 3);
    }

    [Theory]
    [InlineData(20f, 0f)]
    [InlineData(-25f, 0f)]
    [InlineData(20f, 40f)]
    public void While_held_the_corrective_torque_rolls_a_tilted_model_back_upright(float roll, float cardTilt)
    {
        var scene = new Scene(cardTilt: cardTilt);
        scene.Model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathUtil.Deg2Rad);
        // The scene's zero drag would let the model swing past upright and back without settling,
        // so this test needs damping.
        scene.Body.AngularDrag = 5f;
        // A press without movement leaves the corrective torque as the thing that turns the model.
        scene.Swipe(Vector2.Zero, 1, lift: false);
        // A roll of +20 degrees must be answered by a negative spin about the card's forward axis,
        // and a roll of −25 by a positive one.
        Assert.Equal(-MathF.Sign(roll), MathF.Sign(Vector3.Dot(scene.Body.AngularVelocity, scene.Card.Transform.Forward)));

        // The pointer is still down from the first swipe, so this goes on holding for 101 more
        // frames, about 2 seconds. The roll must then be under a quarter of its start: below 5
        // degrees for 20.
        scene.Swipe(Vector2.Zero, 100, lift: false);
        float after = MathUtil.ToEulerDegrees(scene.Model.Transform.LocalRotation).Z;
        Assert.True(MathF.Abs(after) < MathF.Abs(roll) / 4f, $"roll {roll}° is still {after}°");
    }

    /// <summary>
    /// The turn is a fifth of a degree per pixel with the sign reversed: 50 pixels along x give −10
    /// degrees about Y, and −50 along y give +10 about X. An axis that is not allowed adds nothing.
    /// </summary>
    public static TheoryData<bool, bool, Vector2, Vector3> Turns => new()
    {
        // allow x, allow y, pointer movement in pixels: the model's local euler angles after one frame
        { false, false, new Vector2(50, -50), Vector3.Zero },
        { true, false, new Vector2(50, -50), new Vector3(0, -10, 0) },
        { false, true, new Vector2(50, -50), new Vector3(10, 0, 0) },
        { true, false, new Vector2(-25, 0), new Vector3(0, 5, 0) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_basic_drag_turns_the_model_by_the_axes_it_allows(bool allowX, bool allowY, Vector2 movement, Vector3 euler)
    {
        var scene = new Scene(basic: true);
        scene.Basic.AllowAxisX = allowX;
        scene.Basic.AllowAxisY = allowY;
        scene.Swipe(movement, 1, lift: false);

        Assert.Equal(euler, MathUtil.ToEulerDegrees(scene.Model.Transform.LocalRotation), new ToleranceComparer(1e-3f));

        // After the finger lifts, movement turns nothing.
        scene.Frame(Middle, false);
        var rotation = scene.Model.Transform.LocalRotation;
        // Repeats the same movement with the button up, and the rotation must stay exactly equal,
        // not merely close.
        scene.Frame(Middle + movement, false);
        Assert.Equal(rotation, scene.Model.Transform.LocalRotation);
    }

    private sealed class ToleranceComparer(float tolerance = 1e-4f) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal though their components differ, so a hash
        /// made from the components would break the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
