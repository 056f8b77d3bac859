/*
 * Taps points in a headless world and checks how units walk: which ones start, where they stop,
 * how they turn and what sound plays. Start builds the two-card scene, the tests mark cards as
 * found or lost themselves, TapAt projects a world point through the main camera and taps there,
 * and StepUntil runs frames until a unit stops. A lone walker is expected on the tapped point
 * itself, while a pair is checked by AssertSideBySide. TurretLookRotation is tested on its own in
 * a bare world. The zoom is static state, so the class joins a named collection, whose tests do
 * not run in parallel with one another.
 */
using System.Numerics;
using Kirnavel.App.Behaviours;
using Kirnavel.App.Core;
using Kirnavel.App.Play;
using Kirnavel.App.Tests.Play;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Tests.Behaviours;

/// <summary>
/// Units of the animals set on two cards lying on a table 0.5 below and 2 in front of the AR camera, with a wall
/// behind the table, so every tap on the picture hits something.
/// </summary>
[Collection("ZoomValue")]
public class UnitGotoBehaviourTests
{
    /// <summary>
    /// These names look up the trackable, the item and the animator of a card, so they must match
    /// the card names of the product that Start opens.
    /// </summary>
    private const string A = "first";
    private const string B = "second";
    private const float TABLE = -0.5f;
    private static readonly Vector3 CardA = new(-0.3f, TABLE, -2f);
    private static readonly Vector3 CardB = new(0.3f, TABLE, -2f);

    /// <summary>
    /// Returns the harness with both units ready to walk but no card found yet; a test calls Found
    /// for the cards it needs. The caller owns the harness and has to dispose it. Leaving out the
    /// wall lets a tap above the table hit nothing, and leaving out the table as well leaves the
    /// desk bare.
    /// </summary>
    private static (AppHarness Play, UnitGotoBehaviour UnitA, UnitGotoBehaviour UnitB) Start(float moveSpeed = 0.5f, bool wall = true, bool table = true)
    {
        var (play, _) = ProductViewTests.Start("Animals", new[] { TargetTypes.TargetAnimal, TargetTypes.TargetAnimal });
        play.Trackable(A).SceneObject.Transform.Position = CardA;
        play.Trackable(B).SceneObject.Transform.Position = CardB;
        // Both cards share one silent clip, and its name is what a test checks to know that the
        // walk sound is playing.
        var steps = GameTemplates.Silence("steps", 1f);
        play.Item(A).WalkAudioClip = steps;
        play.Item(B).WalkAudioClip = steps;
        if (table)
        {
            // The block is 0.01 thick and centred 0.005 below TABLE, so its top face lies exactly
            // at the height of the cards. In depth it runs from 0 to -20.
            Block(play, "Table", new Vector3(0, TABLE - 0.005f, -10f), new Vector3(100f, 0.01f, 20f));
        }

        if (wall)
        {
            // Stands at the far edge of the table and is large enough to catch the taps that pass
            // above it.
            Block(play, "Wall", new Vector3(0, 0, -20f), new Vector3(200f, 200f, 0.1f));
        }

        var units = (Unit(play, A), Unit(play, B));
        units.Item1.MoveSpeed = units.Item2.MoveSpeed = moveSpeed;
        // One frame runs after the setup, so a test starts from a world that has already been
        // stepped with the cards and blocks in place.
        play.Step();
        return (play, units.Item1, units.Item2);
    }

    private static void Block(AppHarness play, string name, Vector3 centre, Vector3 size)
    {
        var block = play.World.CreateObject(name);
        block.Transform.Position = centre;
        block.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// The behaviour sits on the item's augmentable object, not on the card, so moving the card and
    /// moving the unit are separate things.
    /// </summary>
    private static UnitGotoBehaviour Unit(AppHarness play, string card) => play.Item(card).AugmentableObject!.GetComponent<UnitGotoBehaviour>()!;

    /// <summary>
    /// Uses the camera's pose at the moment of the call, so a test that moves the camera must do so
    /// before it asks for a point.
    /// </summary>
    private static Vector2 ScreenOf(AppHarness play, Vector3 world)
    {
        var p = Camera.MainOf(play.World)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static void TapAt(AppHarness play, Vector3 world) => play.Tap(ScreenOf(play, world));

    [Fact]
    public void Two_units_walk_to_one_tapped_point_turning_upright_towards_it_stop_side_by_side_and_the_walk_sound_lasts_until_the_last_arrives()
    {
        var (play, unitA, unitB) = Start();
        using var _ = play;
        play.Found(A);
        play.Found(B);
        // The goal is about 0.64 from card A and 0.54 from card B, which makes the order of
        // arrival predictable.
        var goal = new Vector3(0.1f, TABLE, -2.5f);

        TapAt(play, goal);

        var walk = play.Sound.WalkdAudioSource;
        Assert.Equal((true, true), (unitA.IsMove, unitB.IsMove));
        Assert.Equal((true, true), (play.Animator(A).GetBool("Walk"), play.Animator(B).GetBool("Walk")));
        Assert.Equal((true, true, "steps"), (walk.IsPlaying, walk.Loop, walk.Clip?.Name));

        // B is nearer: it stops first, and A's footsteps go on.
        play.StepUntil(() => !unitB.IsMove, "B to arrive", seconds: 5);
        // One audio source serves both walkers, so an arrival may silence it only when no other
        // unit is still walking.
        Assert.True(unitA.IsMove);
        Assert.True(walk.IsPlaying);
        play.StepUntil(() => !unitA.IsMove, "A to arrive", seconds: 5);

        Assert.False(walk.IsPlaying);
        AssertSideBySide(play, goal, unitA, unitB);
        foreach (var (card, unit, start) in new[] { (A, unitA, CardA), (B, unitB, CardB) })
        {
            Assert.False(play.Animator(card).GetBool("Walk"));
            // Measured from the card to where the unit really stopped, because each of the pair
            // ends beside the goal and not on it. Height is dropped since only the turn about the
            // vertical matters.
            var heading = Vector3.Normalize((unit.Transform.Position - start) with { Y = 0 });
            // A dot product of 0.999 allows about 2.6 degrees of error in the heading; the 0.9999
            // below allows about 0.8 degrees of tilt.
            Assert.True(Vector3.Dot(unit.Transform.Forward, heading) > 0.999f, $"{card} faces {unit.Transform.Forward}, not {heading}");
            Assert.True(Vector3.Dot(unit.Transform.Up, Vector3.UnitY) > 0.9999f, $"{card} tilted: up {unit.Transform.Up}");
        }
    }

    /// <summary>
    /// The expected speeds fit moveSpeed * (1 + 4 * zoom): 10 * 1 = 10, 10 * 3 = 30 and 2 * 5 = 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 10f)]
    [InlineData(0.5f, 10f, 30f)]
    [InlineData(1f, 2f, 10f)]
    public void The_walking_speed_grows_with_the_zoom_as_the_size_does(float zoom, float moveSpeed, float expected)
    {
        var (play, unitA, _) = Start(moveSpeed);
        using var _ = play;
        play.Found(A);
        AppDefaults.ZOOM_VALUE = zoom;
        // The goal is 17 away from the card, far enough that the unit is still walking when the
        // measurement ends. The pointer is driven by hand so that the position can be read between
        // press and release.
        play.World.Input.SetPointer(ScreenOf(play, new Vector3(-0.3f, TABLE, -19f)), true);
        play.Step();
        // Read after the press frame, so that the distance covers exactly the six frames that
        // follow and can be divided by their duration.
        var from = unitA.Transform.Position;
        play.World.Input.SetPointer(Vector2.Zero, false);
        play.Step(6);

        Assert.True(unitA.IsMove);
        Assert.Equal(expected, Vector3.Distance(from, unitA.Transform.Position) / (6 * AppHarness.FRAME), 2);
    }

    /// <summary>
    /// Taps the same screen point twice, first with the control over it and then with the camera
    /// screen hidden. The second tap proves that the point leads to walkable ground, so the first
    /// was stopped by the control.
    /// </summary>
    [Theory]
    [InlineData("ActionButton")]
    [InlineData("MenuButton")]
    [InlineData("ZoomInButton")]
    public void A_tap_on_a_camera_screen_control_never_moves_a_unit_though_the_same_point_would(string control)
    {
        var (play, unitA, unitB) = Start();
        using var _ = play;
        play.Found(A);
        play.Found(B);
        var button = Engine.UI.Scripting.UiLocator.FindPressable(play.World, control, out var why);
        Assert.True(button != null, why);
        var screen = button!.Value.Canvas.CanvasToScreen(button.Value.CanvasPoint);
        Assert.False(TapMoves(play, screen), $"a tap on {control} sent a unit walking");
        // The tap must not have closed the camera screen, or hiding it below would make no
        // difference between the two taps.
        Assert.True(play.CameraUI.SceneObject.ActiveSelf);
        play.CameraUI.SceneObject.SetActive(false);
        Assert.True(TapMoves(play, screen), "with the controls hidden the same tap walks");
        Assert.True(unitA.IsMove && unitB.IsMove);
    }

    /// <summary>
    /// Reads the state right after the tap and would also report a walk already under way, so both
    /// units must be standing when it is called.
    /// </summary>
    private static bool TapMoves(AppHarness play, Vector2 screen)
    {
        play.Tap(screen);
        return Unit(play, A).IsMove || Unit(play, B).IsMove;
    }

    [Fact]
    public void A_tap_while_no_card_is_shown_changes_nothing()
    {
        var (play, unitA, unitB) = Start();
        using var _ = play;
        // The card is found and lost again, so the tap meets a unit that has been shown before and
        // not one that was never used.
        play.Found(A);
        play.Lost(A);
        // Set by hand so that a tap which evaluated the flag again would show up in the assertion
        // below.
        unitA.CanMove = false;

        TapAt(play, new Vector3(0, TABLE, -2.5f));

        Assert.Equal((false, false, false), (unitA.IsMove, unitB.IsMove, unitA.CanMove));
        Assert.False(play.Sound.WalkdAudioSource.IsPlaying);
        Assert.Equal(CardA, unitA.Transform.Position);
    }

    /// <summary>
    /// The text selects the case and also serves as the failure message. CanMove is expected to
    /// tell the two refusals apart: false while an action plays, true when the tap merely finds no
    /// target.
    /// </summary>
    [Theory]
    [InlineData("an action plays", false)]
    [InlineData("the tap hits nothing", true)]
    public void A_refused_tap_leaves_a_walking_unit_on_its_way_to_its_old_goal(string why, bool canMove)
    {
        var (play, unitA, _) = Start(wall: false);
        using var _ = play;
        play.Found(A);
        var goal = new Vector3(-1f, TABLE, -3f);
        TapAt(play, goal);
        Assert.True(unitA.IsMove);

        if (why == "an action plays")
        {
            // The second point lies on the table and would be a valid goal, so the running action
            // is what refuses it.
            play.Animator(A).SetBool("IsAction", true);
            TapAt(play, new Vector3(1f, TABLE, -3f));
        }
        else
        {
            play.Tap(new Vector2(AppHarness.SCREEN.X / 2f, 10f)); // the sky above the table
        }

        Assert.Equal(canMove, unitA.CanMove);
        Assert.True(unitA.IsMove, why);
        // Checked before the arrival as well, so a goal that was replaced is told apart from a
        // walk that went astray.
        Assert.True(Vector3.Distance(goal, unitA.TargetPosition) < 1e-4f, why);
        play.StepUntil(() => !unitA.IsMove, "the unit to arrive", seconds: 10);
        Assert.True(Vector3.Distance(goal, unitA.Transform.Position) < 1e-4f);
    }

    /// <summary>
    /// The goal has to be kept relative to the card. The card is shifted but not turned, so the
    /// arrival point shifts by the same amount: (-0.3, -0.5, -2.6) becomes (-0.1, -0.45, -2.5).
    /// </summary>
    [Fact]
    public void The_goal_stays_where_it_was_tapped_on_the_card_when_the_card_moves_in_the_picture()
    {
        var (play, unitA, _) = Start();
        using var _ = play;
        play.Found(A);
        var goal = new Vector3(-0.3f, TABLE, -2.6f);
        TapAt(play, goal);
        play.Step(10);

        var shift = new Vector3(0.2f, 0.05f, 0.1f);
        play.Trackable(A).SceneObject.Transform.Position = CardA + shift;
        play.StepUntil(() => !unitA.IsMove, "the unit to arrive", seconds: 10);

        Assert.True(Vector3.Distance(goal + shift, unitA.Transform.Position) < 1e-4f, $"arrived at {unitA.Transform.Position}");
    }

    /// <summary>
    /// The forward vectors may lean towards or away from the up axis; the last two rows use an up
    /// axis that is not vertical, as on a tilted card.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Headings => new()
    {
        // approximate forward, exact up
        { new Vector3(1, 0, 0), Vector3.UnitY },
        { new Vector3(-2, 5, -2), Vector3.UnitY },
        { new Vector3(0, -3, 1), Vector3.UnitY },
        { new Vector3(0, 0, 1), Vector3.Normalize(new Vector3(0, 1, 1)) },
        { new Vector3(1, 0, 0), new Vector3(0, 0, -1) },
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void The_turn_keeps_the_up_axis_exact_and_faces_the_goal_laid_flat(Vector3 forward, Vector3 up)
    {
        var unit = new World().CreateObject("Unit").AddComponent<UnitGotoBehaviour>();
        var rotation = unit.TurretLookRotation(forward, up);

        // Removes the part of forward that lies along up. For (-2, 5, -2) with a vertical up this
        // leaves (-2, 0, -2), or about (-0.71, 0, -0.71) after normalizing.
        var flat = Vector3.Normalize(forward - Vector3.Dot(forward, up) * up);
        // The unit's Y axis must land on up and its Z axis on the flat heading; two axes together
        // fix the whole rotation.
        Assert.True(Vector3.Distance(up, Vector3.Transform(Vector3.UnitY, rotation)) < 1e-5f);
        Assert.True(Vector3.Distance(flat, Vector3.Transform(Vector3.UnitZ, rotation)) < 1e-5f);
    }

    /// <summary>
    /// In the first three rows nothing is left once the up part is removed. The fourth leaves a
    /// length of 1e-9, which is not zero yet too small to be a heading, so a test for exact zero
    /// would not be enough.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Degenerate => new()
    {
        // goal straight above, straight below, on the unit, almost straight above; an up axis of nothing
        { new Vector3(0, 2, 0), Vector3.UnitY },
        { new Vector3(0, -0.5f, 0), Vector3.UnitY },
        { Vector3.Zero, Vector3.UnitY },
        { new Vector3(1e-9f, 1, 0), Vector3.UnitY },
        { new Vector3(1, 0, 0), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void With_no_heading_to_face_the_unit_keeps_its_rotation_and_never_gets_NaN(Vector3 forward, Vector3 up)
    {
        var unit = new World().CreateObject("Unit").AddComponent<UnitGotoBehaviour>();
        // A turn of 0.7 radians makes the start differ from the identity, whose dot product with
        // it is about 0.94, so returning a default rotation would fail.
        var current = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        unit.Transform.Rotation = current;

        var rotation = unit.TurretLookRotation(forward, up);

        Assert.True(float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W), $"{rotation}");
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(current, rotation)) > 0.99999f, $"{rotation} is not the current {current}");
    }

    [Fact]
    public void A_unit_tapped_straight_above_itself_stays_on_its_card_upright_without_NaN()
    {
        var (play, unitA, _) = Start();
        using var _ = play;
        play.Found(A);
        // A small shelf 0.4 above the card gives the tap something to hit that has no horizontal
        // offset from the unit.
        var shelf = play.World.CreateObject("Shelf");
        shelf.Transform.Position = CardA + new Vector3(0, 0.4f, 0);
        shelf.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.01f, 0.05f);
        var before = unitA.Transform.Rotation;
        var start = unitA.Transform.Position;
        // The camera must be moved before TapAt, which projects through it. From above, the ray
        // meets the shelf before it can reach the unit or the table.
        var camera = Camera.MainOf(play.World)!;
        camera.Transform.Position = CardA + new Vector3(0, 1.5f, 0);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f); // looking straight down

        TapAt(play, shelf.Transform.Position + new Vector3(0, 0.005f, 0));
        play.StepUntil(() => !unitA.IsMove, "the unit to arrive", seconds: 10);

        var q = unitA.Transform.Rotation;
        Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W), $"{q}");
        Assert.True(MathF.Abs(Quaternion.Dot(before, q)) > 0.9999f);
        Assert.True(Vector3.Distance(start, unitA.Transform.Position) < 1e-3f, $"{unitA.Transform.Position} left {start}");
    }

    [Fact]
    public void A_tap_on_something_standing_in_front_sends_the_units_below_it_at_their_own_height()
    {
        var (play, unitA, unitB) = Start();
        using var _ = play;
        play.Found(A);
        play.Found(B);
        var box = play.World.CreateObject("Box");
        // Half of the 0.4 height is added to TABLE, so the box stands on the table and reaches up
        // to -0.1.
        box.Transform.Position = new Vector3(0.1f, TABLE + 0.2f, -2.6f);
        box.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.4f, 0.1f);
        float heightA = unitA.Transform.Position.Y, heightB = unitB.Transform.Position.Y;

        // Aims at the face turned to the camera, 0.3 above the table. A unit that took the hit
        // point as it is would rise by that much.
        TapAt(play, box.Transform.Position + new Vector3(0, 0.1f, 0.05f));
        play.StepUntil(() => !unitA.IsMove && !unitB.IsMove, "both units to arrive", seconds: 10);

        Assert.Equal(heightA, unitA.Transform.Position.Y, 4);
        Assert.Equal(heightB, unitB.Transform.Position.Y, 4);
        // The two stop on either side of the goal, so their average is what must match the box's X
        // of 0.1.
        Assert.Equal(0.1f, (unitA.Transform.Position.X + unitB.Transform.Position.X) / 2f, 2);
    }

    /// <summary>Both stand on the goal's ground, one each side of it across the picture, their footprints apart.</summary>
    private static void AssertSideBySide(AppHarness play, Vector3 goal, UnitGotoBehaviour left, UnitGotoBehaviour right)
    {
        var a = left.Transform.Position;
        var b = right.Transform.Position;
        Assert.True(Vector3.Distance(goal, (a + b) / 2f) < 1e-3f, $"the pair stands around {(a + b) / 2f}, not {goal}");
        // Centres further apart than the two footprints mean no overlap; the upper limit of twice
        // that keeps the pair from standing far apart.
        float room = WalkFormation.Footprint(left) + WalkFormation.Footprint(right);
        Assert.True(Vector3.Distance(a, b) > room, $"{a} and {b} overlap (footprints {room})");
        Assert.True(Vector3.Distance(a, b) < 2f * room, $"{a} and {b} are not side by side");
        // The order of the arguments matters: the vector from left to right has to point along the
        // camera's right, within about 8 degrees.
        var across = Camera.MainOf(play.World)!.Transform.Right;
        Assert.True(Vector3.Dot(Vector3.Normalize(b - a), across) > 0.99f, $"{a} and {b} do not stand across the picture");
    }

    [Fact]
    public void A_tap_on_the_bare_desk_between_the_cards_sends_both_there_and_one_far_beyond_the_cards_sends_nobody()
    {
        // With neither block there is no surface under the tapped points, so the goal has to come
        // from the desk the cards lie on.
        var (play, unitA, unitB) = Start(wall: false, table: false);
        using var _ = play;
        unitA.DeskReach = unitB.DeskReach = 0.5f; // the cards lie 0.6 apart here
        play.Found(A);
        play.Found(B);

        // Comes before the accepted tap, because afterwards the units would be walking anyway.
        // This point is about 2.02 from either card, while the next goal is about 0.34 from both
        // and so within the reach of 0.5.
        TapAt(play, new Vector3(0f, TABLE, -4f)); // two metres behind the cards: out of reach
        Assert.False(unitA.IsMove || unitB.IsMove);

        var goal = new Vector3(0f, TABLE, -2.15f); // between the cards, a little behind them
        TapAt(play, goal);
        Assert.True(unitA.IsMove && unitB.IsMove);
        play.StepUntil(() => !unitA.IsMove && !unitB.IsMove, "both units to arrive", seconds: 10);

        AssertSideBySide(play, goal, unitA, unitB);
    }

    [Fact]
    public void A_unit_steps_round_one_standing_in_its_way_and_still_arrives()
    {
        var (play, unitA, unitB) = Start(moveSpeed: 0.3f, wall: false);
        using var _ = play;
        play.Found(A);
        play.Found(B);
        play.Animator(B).SetBool("IsAction", true); // B stays where it is
        // A has 1.2 to walk along X, and B stands halfway at 0.6.
        var goal = new Vector3(0.9f, TABLE, -2f); // straight through B
        float room = WalkFormation.Footprint(unitA) + WalkFormation.Footprint(unitB);

        TapAt(play, goal);
        float closest = float.MaxValue;
        play.StepUntil(() =>
        {
            // The condition is evaluated between frames, so it also serves to sample the gap along
            // the whole way.
            closest = MathF.Min(closest, Vector3.Distance(unitA.Transform.Position, unitB.Transform.Position));
            return !unitA.IsMove;
        }, "A to arrive", seconds: 15);

        // A tenth of the combined footprints is allowed as slack while passing.
        Assert.True(closest > room * 0.9f, $"A came within {closest} of B (footprints {room})");
        Assert.True(Vector3.Distance(goal, unitA.Transform.Position) < 1e-4f, $"A stopped at {unitA.Transform.Position}");
        Assert.Equal(CardB, unitB.Transform.Position);
    }

    [Fact]
    public void A_unit_sent_right_beside_one_standing_still_lands_on_its_goal_and_stops()
    {
        var (play, unitA, unitB) = Start(moveSpeed: 0.3f, wall: false);
        using var _ = play;
        play.Found(A);
        play.Found(B);
        play.Animator(B).SetBool("IsAction", true);
        // The centres end one footprint apart, less than the two footprints together, so keeping
        // the usual distance would stop A from ever arriving and the wait would time out.
        var goal = CardB + new Vector3(-WalkFormation.Footprint(unitB), 0, 0); // closer than it would keep on the way

        TapAt(play, goal);
        play.StepUntil(() => !unitA.IsMove, "A to arrive", seconds: 10);

        Assert.True(Vector3.Distance(goal, unitA.Transform.Position) < 1e-4f, $"A stopped at {unitA.Transform.Position}");
        Assert.False(play.Sound.WalkdAudioSource.IsPlaying);
    }

    /// <summary>
    /// The drag behaviour is present in both cases and only AllowAxisX differs, so it is the
    /// ability to turn that holds the units back, not the component itself.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_press_on_a_model_that_turns_under_the_finger_sends_nobody_walking(bool turns, bool walks)
    {
        var (play, unitA, unitB) = Start();
        using var _ = play;
        play.Found(A);
        play.Found(B);
        var tree = play.World.CreateObject("Tree");
        tree.Transform.Position = new Vector3(0.1f, TABLE + 0.2f, -2.6f);
        tree.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.4f, 0.1f);
        tree.AddComponent<BasicObjectDragBehaviour>().AllowAxisX = turns;

        // The centre is inside the collider, so the ray meets the front of the tree on its way
        // there.
        TapAt(play, tree.Transform.Position);

        Assert.Equal((walks, walks), (unitA.IsMove, unitB.IsMove));
    }
}
