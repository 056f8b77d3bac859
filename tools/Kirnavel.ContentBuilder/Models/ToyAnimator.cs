/*
 * Builds the animation clips of the toy models in code and wires them into two kinds of state
 * machine, one for shapes and one for vehicles. AddShapes and AddVehicles are the entry points:
 * each gets a controller with its parameters and layer from New, adds its resting states, lets
 * AddActions attach the three numbered actions, and registers the controller with the writer after
 * its clips. The clips find their objects by path, so they depend on the "Body" object and part
 * names that ToyTemplateBuilder sets up under the animated model. Each clip keys the position,
 * rotation and scale of the body, so none relies on the pose the previous one left.
 */
using System.Numerics;
using Kirnavel.App.Behaviours;
using Kirnavel.App.Play;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Content;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// Animator controllers of the toy models. Both move the model's "Body" (and its named parts), never the model, so
/// the card's pose, the zoom and the drive stay the model's own. Shapes: "Init" (the start state: they pop up onto
/// the card), "Idle", and actions 1 to 3 (jump, wiggle, somersault). Vehicles: "Idle", "Drive" while "Walk" with
/// the wheels (or the propeller) turning, and actions 1 to 3 (hop, shake, wheelie). Each action plays once,
/// takes "Action" back to 0 and reports its end to the card's item.
/// </summary>
public static class ToyAnimator
{
    /// <summary>
    /// Used both as the track path here and as the object's name in ToyTemplateBuilder; the two
    /// must agree or the clips have nothing to move.
    /// </summary>
    public const string BODY = "Body";
    public const string DRIVE_STATE = "Drive";
    /// <summary>
    /// Also given to each card's item as its highest action number. Raising it needs another clip
    /// in both arrays passed to AddActions, which would otherwise index past their end.
    /// </summary>
    public const int ACTIONS = 3;

    /// <summary>Rolling speed of the drive clip: a wheel turns once in this many seconds.</summary>
    public const float WHEEL_TURN_SECONDS = 0.45f;

    /// <summary>
    /// The height scales the movements only, not the model; the caller passes half the card's
    /// width, the same unit ShapeFigure builds with.
    /// </summary>
    public static AnimatorController AddShapes(ContentBundleWriter writer, float height)
    {
        var (controller, layer) = New("shape_animator");
        layer.AddState(ModelAnimation.IDLE_STATE, Add(writer, Idle("shape_idle", height)));
        var init = layer.AddState(KinderGameView.INIT_STATE, Add(writer, PopIn(height)));
        // Needs no parameter: the pop-up hands over to Idle by itself once it has played.
        init.AddTransition(ModelAnimation.IDLE_STATE).AfterExitTime(1f).Blend(0.1f);
        layer.DefaultState = KinderGameView.INIT_STATE;
        // Order matters: the position in the array plus one is the action's number, and a tap on
        // the model is set up to send 1, so the jump comes first.
        AddActions(writer, layer, new[] { Jump("shape", height), Wiggle("shape"), Somersault(height) });
        writer.AddAnimatorController(controller);
        return controller;
    }

    /// <summary>The vehicles' controller: with <paramref name="flies"/> a propeller turns, otherwise four wheels roll.</summary>
    public static AnimatorController AddVehicles(ContentBundleWriter writer, float height, bool flies)
    {
        // The builder calls this once for each value of flies, and the prefix keeps the names of
        // the two sets of clips and controllers apart.
        string prefix = flies ? "plane" : "vehicle";
        var (controller, layer) = New(prefix + "_animator");
        var idle = layer.AddState(ModelAnimation.IDLE_STATE, Add(writer, VehicleIdle(prefix, height, flies)));
        layer.DefaultState = ModelAnimation.IDLE_STATE;
        var drive = layer.AddState(DRIVE_STATE, Add(writer, Drive(prefix, height, flies)));
        // Walk alone switches between Idle and Drive. Actions return to Idle, so a vehicle still
        // walking when its hop ends passes through Idle and then goes back to Drive.
        idle.AddTransition(DRIVE_STATE).When(ModelAnimation.WALK, AnimatorConditionMode.True).Blend(0.1f);
        drive.AddTransition(ModelAnimation.IDLE_STATE).When(ModelAnimation.WALK, AnimatorConditionMode.False).Blend(0.15f);
        AddActions(writer, layer, new[] { Jump(prefix, height), Shake(prefix), Wheelie(prefix) });
        writer.AddAnimatorController(controller);
        return controller;
    }

    private static (AnimatorController, AnimatorLayer) New(string name)
    {
        // Both controllers get the same parameters, though no shape transition reads Walk.
        var controller = new AnimatorController(name)
            .AddBool(ModelAnimation.WALK)
            .AddInt(ModelAnimation.ACTION)
            .AddBool(ModelAnimation.IS_ACTION);
        return (controller, controller.AddLayer("Base"));
    }

    private static void AddActions(ContentBundleWriter writer, AnimatorLayer layer, AnimationClip[] clips)
    {
        for (int n = 1; n <= ACTIONS; n++)
        {
            // Numbers start at 1, leaving 0 to mean that no action is wanted; action 1 takes
            // clips[0].
            var action = layer.AddState("Action" + n, Add(writer, clips[n - 1]));
            action.AddBehaviour<ResetStateMachineBehaviour>();
            // The layer must have an Idle state, as each action ends there.
            action.AddTransition(ModelAnimation.IDLE_STATE).AfterExitTime(1f).Blend(0.15f);
            // Starts from any state, so an action can cut into Drive or the pop-up. The condition
            // holds for as long as Action equals n, which is why Action has to go back to 0 for
            // the action to end for good.
            layer.AddAnyStateTransition(action.Name).When(ModelAnimation.ACTION, AnimatorConditionMode.Equals, n).Blend(0.1f);
        }
    }

    private static AnimationClip Add(ContentBundleWriter writer, AnimationClip clip)
    {
        writer.AddAnimationClip(clip);
        return clip;
    }

    /// <summary>
    /// Positive angles follow the right-hand rule: about x the top tips towards +z, the model's
    /// front, and a negative angle lifts the front.
    /// </summary>
    private static Quaternion Turn(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    private static AnimationClip Idle(string name, float h)
    {
        // A looping clip has to end in the pose it starts with, or the body would jump at each
        // repeat; here all three tracks do.
        var clip = new AnimationClip(name, 2f, loop: true);
        clip.AddTrack(BODY, AnimatedProperty.Position,
            AnimationKey.Of(0f, Vector3.Zero), AnimationKey.Of(1f, new Vector3(0, h * 0.04f, 0)), AnimationKey.Of(2f, Vector3.Zero));
        clip.AddTrack(BODY, AnimatedProperty.Rotation,
            AnimationKey.Of(0f, Quaternion.Identity), AnimationKey.Of(0.5f, Turn(Vector3.UnitY, 7)), AnimationKey.Of(1.5f, Turn(Vector3.UnitY, -7)), AnimationKey.Of(2f, Quaternion.Identity));
        clip.AddTrack(BODY, AnimatedProperty.Scale, AnimationKey.Of(0f, Vector3.One), AnimationKey.Of(2f, Vector3.One));
        return clip;
    }

    /// <summary>Up out of the card: grows from small with a bounce and a turn.</summary>
    private static AnimationClip PopIn(float h)
    {
        var clip = new AnimationClip("shape_init", 0.9f);
        clip.AddTrack(BODY, AnimatedProperty.Scale,
            AnimationKey.Of(0f, new Vector3(0.15f)), AnimationKey.Of(0.45f, new Vector3(1.15f, 1.2f, 1.15f)), AnimationKey.Of(0.65f, new Vector3(0.93f, 0.9f, 0.93f)),
            AnimationKey.Of(0.9f, Vector3.One));
        // The half turn goes through -90 degrees because two orientations 180 degrees apart have
        // no single shortest way between them; the middle key fixes the direction.
        clip.AddTrack(BODY, AnimatedProperty.Rotation,
            AnimationKey.Of(0f, Turn(Vector3.UnitY, -180)), AnimationKey.Of(0.25f, Turn(Vector3.UnitY, -90)), AnimationKey.Of(0.5f, Quaternion.Identity), AnimationKey.Of(0.9f, Quaternion.Identity));
        clip.AddTrack(BODY, AnimatedProperty.Position,
            AnimationKey.Of(0f, Vector3.Zero), AnimationKey.Of(0.45f, new Vector3(0, h * 0.15f, 0)), AnimationKey.Of(0.9f, Vector3.Zero));
        return clip;
    }

    private static AnimationClip Jump(string prefix, float h)
    {
        var clip = new AnimationClip(prefix + "_jump", 1.1f);
        // Dips by 0.04h to gather, peaks at 0.7h halfway through the flight and is down by 0.95 s,
        // leaving 0.15 s to recover from the landing.
        clip.AddTrack(BODY, AnimatedProperty.Position,
            AnimationKey.Of(0f, Vector3.Zero), AnimationKey.Of(0.15f, new Vector3(0, -h * 0.04f, 0)), AnimationKey.Of(0.55f, new Vector3(0, h * 0.7f, 0)),
            AnimationKey.Of(0.95f, Vector3.Zero), AnimationKey.Of(1.1f, Vector3.Zero));
        // A full turn ends in the orientation it began with, so without the quarter-turn keys
        // between, the body would not turn at all. The keys run from take-off at 0.15 s to landing
        // at 0.95 s.
        clip.AddTrack(BODY, AnimatedProperty.Rotation,
            AnimationKey.Of(0.15f, Quaternion.Identity), AnimationKey.Of(0.35f, Turn(Vector3.UnitY, 90)), AnimationKey.Of(0.55f, Turn(Vector3.UnitY, 180)),
            AnimationKey.Of(0.75f, Turn(Vector3.UnitY, 270)), AnimationKey.Of(0.95f, Quaternion.Identity));
        // Squashed at take-off and landing, stretched on the way up; the sides widen when the
        // height shrinks, which makes the body look soft.
        clip.AddTrack(BODY, AnimatedProperty.Scale,
            AnimationKey.Of(0f, Vector3.One), AnimationKey.Of(0.15f, new Vector3(1.15f, 0.85f, 1.15f)), AnimationKey.Of(0.35f, new Vector3(0.92f, 1.1f, 0.92f)),
            AnimationKey.Of(0.95f, new Vector3(1.1f, 0.9f, 1.1f)), AnimationKey.Of(1.1f, Vector3.One));
        return clip;
    }

    private static AnimationClip Wiggle(string prefix)
    {
        var clip = new AnimationClip(prefix + "_wiggle", 1.2f);
        clip.AddTrack(BODY, AnimatedProperty.Scale,
            AnimationKey.Of(0f, Vector3.One), AnimationKey.Of(0.2f, new Vector3(1.25f, 0.75f, 1.25f)), AnimationKey.Of(0.45f, new Vector3(0.85f, 1.3f, 0.85f)),
            AnimationKey.Of(0.7f, new Vector3(1.1f, 0.9f, 1.1f)), AnimationKey.Of(1.2f, Vector3.One));
        // The sideways lean starts at 0.3 s, while the body is still stretching up from its
        // squash, and fades from 15 to 10 degrees before it stops.
        clip.AddTrack(BODY, AnimatedProperty.Rotation,
            AnimationKey.Of(0.3f, Quaternion.Identity), AnimationKey.Of(0.5f, Turn(Vector3.UnitZ, 15)), AnimationKey.Of(0.7f, Turn(Vector3.UnitZ, -15)),
            AnimationKey.Of(0.9f, Turn(Vector3.UnitZ, 10)), AnimationKey.Of(1.2f, Quaternion.Identity));
        clip.AddTrack(BODY, AnimatedProperty.Position, AnimationKey.Of(0f, Vector3.Zero), AnimationKey.Of(1.2f, Vector3.Zero));
        return clip;
    }

    /// <summary>A high hop and a roll forward over the top, landing where it started.</summary>
    private static AnimationClip Somersault(float h)
    {
        var clip = new AnimationClip("shape_somersault", 1.4f);
        // The body turns about its origin at the feet, so upside down it hangs below that point.
        // At the 1.1h peak the circle's top, 1.08h from the origin, still clears the card by
        // 0.02h; the 0.7h of Jump would not be enough.
        clip.AddTrack(BODY, AnimatedProperty.Position,
            AnimationKey.Of(0f, Vector3.Zero), AnimationKey.Of(0.2f, new Vector3(0, -h * 0.05f, 0)), AnimationKey.Of(0.7f, new Vector3(0, h * 1.1f, 0)),
            AnimationKey.Of(1.2f, Vector3.Zero), AnimationKey.Of(1.4f, Vector3.Zero));
        // Quarter-turn keys again, timed so that the half turn falls on the peak at 0.7 s and the
        // roll closes on landing at 1.2 s.
        clip.AddTrack(BODY, AnimatedProperty.Rotation,
            AnimationKey.Of(0.2f, Quaternion.Identity), AnimationKey.Of(0.45f, Turn(Vector3.UnitX, 90)), AnimationKey.Of(0.7f, Turn(Vector3.UnitX, 180)),
            AnimationKey.Of(0.95f, Turn(Vector3.UnitX, 270)), AnimationKey.Of(1.2f, Quaternion.Identity));
        clip.AddTrack(BODY, AnimatedProperty.Scale, AnimationKey.Of(0f, Vector3.One), AnimationKey.Of(1.4f, Vector3.One));
        return clip;
    }

    /// <summary>The engine ticking over: a small shiver of the body, the propeller turning.</summary>
    private static AnimationClip VehicleIdle(string prefix, float h, bool flies)
    {
        var clip = new AnimationClip(prefix + "_idle", 0.8f, loop: true);
        clip.AddTrack(BODY, AnimatedProperty.Position,
            AnimationKey.Of(0f, Vector3.Zero), AnimationKey.Of(0.2f, new Vector3(0, h * 0.012f, 0)), AnimationKey.Of(0.4f, Vector3.Zero),
            AnimationKey.Of(0.6f, new Vector3(0, h * 0.012f, 0)), AnimationKey.Of(0.8f, Vector3.Zero));
        clip.AddTrack(BODY, AnimatedProperty.Rotation, AnimationKey.Of(0f, Quaternion.Identity), AnimationKey.Of(0.8f, Quaternion.Identity));
        clip.AddTrack(BODY, AnimatedProperty.Scale, AnimationKey.Of(0f, Vector3.One), AnimationKey.Of(0.8f, Vector3.One));
        // The propeller track needs a part of that name under the body; the builder picks the
        // flying controller only for models that have one.
        if (flies)
        {
            Spin(clip, BODY + "/" + VehicleFigure.PROPELLER, Vector3.UnitZ, 0.8f, 2);
        }

        return clip;
    }

    /// <summary>Driving: every wheel rolls forward (about its axle), the body bobs, the propeller spins fast.</summary>
    private static AnimationClip Drive(string prefix, float h, bool flies)
    {
        // Two wheel turns, 0.9 s. This factor and the turn count given to Spin for the wheels must
        // change together, or a turn no longer takes WHEEL_TURN_SECONDS.
        float length = WHEEL_TURN_SECONDS * 2f;
        var clip = new AnimationClip(prefix + "_drive", length, loop: true);
        if (flies)
        {
            // Six turns in 0.9 s, about 6.7 a second, against 2.5 a second in the idle clip.
            Spin(clip, BODY + "/" + VehicleFigure.PROPELLER, Vector3.UnitZ, length, 6);
        }
        else
        {
            foreach (var wheel in VehicleFigure.Wheels)
            {
                Spin(clip, BODY + "/" + wheel, Vector3.UnitX, length, 2);
            }
        }

        clip.AddTrack(BODY, AnimatedProperty.Position,
            AnimationKey.Of(0f, Vector3.Zero), AnimationKey.Of(length / 4f, new Vector3(0, h * 0.03f, 0)), AnimationKey.Of(length / 2f, Vector3.Zero),
            AnimationKey.Of(length * 0.75f, new Vector3(0, h * 0.03f, 0)), AnimationKey.Of(length, Vector3.Zero));
        // Stays tilted back by 2 to 3 degrees, front slightly raised, and ends at the angle it
        // starts with for the loop.
        clip.AddTrack(BODY, AnimatedProperty.Rotation,
            AnimationKey.Of(0f, Turn(Vector3.UnitX, -2)), AnimationKey.Of(length / 2f, Turn(Vector3.UnitX, -3)), AnimationKey.Of(length, Turn(Vector3.UnitX, -2)));
        clip.AddTrack(BODY, AnimatedProperty.Scale, AnimationKey.Of(0f, Vector3.One), AnimationKey.Of(length, Vector3.One));
        return clip;
    }

    private static AnimationClip Shake(string prefix)
    {
        var clip = new AnimationClip(prefix + "_shake", 1f);
        // The swings die away, 12, 12, 9 and then 5 degrees to alternating sides, so the vehicle
        // settles instead of stopping dead.
        clip.AddTrack(BODY, AnimatedProperty.Rotation,
            AnimationKey.Of(0f, Quaternion.Identity), AnimationKey.Of(0.15f, Turn(Vector3.UnitZ, 12)), AnimationKey.Of(0.35f, Turn(Vector3.UnitZ, -12)),
            AnimationKey.Of(0.55f, Turn(Vector3.UnitZ, 9)), AnimationKey.Of(0.75f, Turn(Vector3.UnitZ, -5)), AnimationKey.Of(1f, Quaternion.Identity));
        clip.AddTrack(BODY, AnimatedProperty.Scale,
            AnimationKey.Of(0f, Vector3.One), AnimationKey.Of(0.3f, new Vector3(1.08f, 0.9f, 1.08f)), AnimationKey.Of(0.6f, new Vector3(0.95f, 1.08f, 0.95f)), AnimationKey.Of(1f, Vector3.One));
        clip.AddTrack(BODY, AnimatedProperty.Position, AnimationKey.Of(0f, Vector3.Zero), AnimationKey.Of(1f, Vector3.Zero));
        return clip;
    }

    /// <summary>Front up on the back wheels and down again.</summary>
    private static AnimationClip Wheelie(string prefix)
    {
        var clip = new AnimationClip(prefix + "_wheelie", 1.3f);
        // Rises to 28 degrees, sinks slowly to 24 while held, then drops 3 degrees past level
        // before it settles, which gives the landing some weight.
        clip.AddTrack(BODY, AnimatedProperty.Rotation,
            AnimationKey.Of(0f, Quaternion.Identity), AnimationKey.Of(0.35f, Turn(Vector3.UnitX, -28)), AnimationKey.Of(0.8f, Turn(Vector3.UnitX, -24)),
            AnimationKey.Of(1.1f, Turn(Vector3.UnitX, 3)), AnimationKey.Of(1.3f, Quaternion.Identity));
        clip.AddTrack(BODY, AnimatedProperty.Position, AnimationKey.Of(0f, Vector3.Zero), AnimationKey.Of(1.3f, Vector3.Zero));
        clip.AddTrack(BODY, AnimatedProperty.Scale, AnimationKey.Of(0f, Vector3.One), AnimationKey.Of(1.3f, Vector3.One));
        return clip;
    }

    /// <summary>Whole turns of a part about an axis over the clip, in quarter-turn keys.</summary>
    private static void Spin(AnimationClip clip, string path, Vector3 axis, float length, int turns)
    {
        // One more key than quarters, so that both ends are keyed: 2 turns over 0.9 s give 9 keys,
        // 0.1125 s apart. Turns must be at least 1, since 0 would divide zero by zero and give a
        // NaN key time.
        int quarters = turns * 4;
        var keys = new AnimationKey[quarters + 1];
        for (int i = 0; i <= quarters; i++)
        {
            // An orientation does not record whole turns, so keys 360 degrees apart would look
            // like standing still; steps of 90 keep the direction clear. The last key is a whole
            // number of turns and matches the first, so the loop has no seam.
            keys[i] = AnimationKey.Of(length * i / quarters, Turn(axis, 90f * i));
        }

        clip.AddTrack(path, AnimatedProperty.Rotation, keys);
    }
}
