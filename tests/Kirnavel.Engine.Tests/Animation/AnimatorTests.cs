/*
 * Checks the animator's poses, transitions, layers, behaviours and parameters by stepping a small
 * world by hand. Most tests build a controller, hand it to Model for a three-object hierarchy, set
 * parameters and then step by fixed frames, so times and blend weights can be worked out exactly.
 * Parameter changes show their effect on states at the next step, whereas Play acts at once. Two
 * nested behaviours serve as probes: one records its hook calls, the other resets a parameter as
 * an action state would.
 */
using System.Numerics;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// One step at 60 frames a second; expected times below are counted in these steps.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Writes every hook call into the shared list, tagged with its state and its own instance number.</summary>
    internal sealed class Recorder : StateMachineBehaviour
    {
        /// <summary>
        /// Static because the animator creates the behaviours itself and a test has no instance to
        /// hand a list to. AsyncLocal keeps tests running in parallel out of each other's lists,
        /// and while it is null nothing is recorded.
        /// </summary>
        public static readonly AsyncLocal<List<string>?> Calls = new();

        /// <summary>
        /// Pairs each entry with the instance that received it, so a test can compare instances by
        /// reference.
        /// </summary>
        public static readonly AsyncLocal<List<(Animator, Recorder)>?> Entered = new();

        public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
        {
            Calls.Value?.Add($"enter {info.Name}");
            Entered.Value?.Add((animator, this));
        }

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer) => Calls.Value?.Add($"update {info.Name}");

        public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer) => Calls.Value?.Add($"exit {info.Name}");
    }

    /// <summary>Like an action state's reset: "Action" back to 0 on enter, and a repeat of the entering value undone each update.</summary>
    internal sealed class ResetAction : StateMachineBehaviour
    {
        /// <summary>
        /// The parameter's value at entry, kept per instance, which works only because animators do
        /// not share behaviour instances.
        /// </summary>
        private int first;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
        {
            // Must be read before the reset below, or it would hold 0 and a repeat could not be
            // recognised.
            first = animator.GetInteger("Action");
            animator.SetInteger("Action", 0);
        }

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
        {
            // After entering with 3, another 3 is cleared but a 2 is left alone.
            if (animator.GetInteger("Action") == first)
            {
                animator.SetInteger("Action", 0);
            }
        }
    }

    /// <summary>
    /// Builds Model/Body/Arm with the animator on the root. Track paths start below the root, so
    /// the arm is "Body/Arm"; renaming either child would cut it off from the clips.
    /// </summary>
    private static (World World, Animator Animator, SceneObject Arm) Model(AnimatorController controller)
    {
        var world = new World();
        var root = world.CreateObject("Model");
        var arm = world.CreateObject("Arm", world.CreateObject("Body", root));
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (world, animator, arm);
    }

    /// <summary>
    /// Moves the arm in a straight line between two keys. Passing the same value twice gives a
    /// constant pose, which makes blend results easy to predict.
    /// </summary>
    private static AnimationClip Slide(string name, Vector3 from, Vector3 to, float length = 1f, bool loop = false) =>
        new AnimationClip(name, length, loop).AddTrack("Body/Arm", AnimatedProperty.Position, AnimationKey.Of(0f, from), AnimationKey.Of(length, to));

    [Fact]
    public void A_clip_moves_and_turns_a_named_child_and_a_state_without_that_track_puts_it_back_at_rest()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var clip = Slide("slide", Vector3.Zero, new Vector3(2, 0, 0))
            .AddTrack("Body/Arm", AnimatedProperty.Rotation, AnimationKey.Of(0f, Quaternion.Identity), AnimationKey.Of(1f, turn));
        var controller = new AnimatorController().AddBool("Stop");
        var layer = controller.AddLayer("Base");
        layer.AddState("Move", clip).AddTransition("Rest").When("Stop", AnimatorConditionMode.True);
        layer.AddState("Rest");
        var (world, animator, arm) = Model(controller);
        // Set before the first step, so this is the rest position expected back once no track
        // moves the arm.
        arm.Transform.LocalPosition = new Vector3(0, 5, 0);

        // Half of a one-second clip puts x at 1 on the way from 0 to 2.
        world.Run(0.5f, Frame);

        Assert.Equal(1f, arm.Transform.LocalPosition.X, 2);
        Assert.Equal(0f, arm.Transform.LocalPosition.Y, 3); // the track owns the whole position
        var expected = Quaternion.Slerp(Quaternion.Identity, turn, 0.5f);
        // A quaternion and its negative are the same turn, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, arm.Transform.LocalRotation)) > 0.9999f);

        world.Run(1f, Frame); // a clip that does not loop holds its last key
        Assert.Equal(new Vector3(2, 0, 0), arm.Transform.LocalPosition);

        animator.SetBool("Stop", true);
        // The transition has no blend, so one step both switches the state and restores the rest
        // pose.
        world.Step(Frame);
        Assert.Equal("Rest", animator.GetCurrentStateInfo().Name);
        Assert.Equal(new Vector3(0, 5, 0), arm.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, arm.Transform.LocalRotation);
    }

    [Fact]
    public void A_transition_blends_both_poses_over_its_duration_then_the_destination_plays_alone()
    {
        var controller = new AnimatorController().AddBool("Walk");
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", Slide("idle", Vector3.Zero, Vector3.Zero)).AddTransition("Walk").When("Walk", AnimatorConditionMode.True).Blend(0.5f);
        layer.AddState("Walk", Slide("walk", new Vector3(0, 4, 0), new Vector3(0, 4, 0)));
        var (world, animator, arm) = Model(controller);

        world.Step(Frame);
        Assert.False(animator.IsInTransition());
        animator.SetBool("Walk", true);
        // The blend starts in this step. Until it ends, Idle stays the current state and Walk is
        // reported as the next one.
        world.Step(Frame);
        Assert.True(animator.IsInTransition());
        Assert.Equal("Walk", animator.GetNextStateInfo()!.Value.Name);
        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);

        // A quarter second into a half-second blend weighs both poses equally: halfway between y =
        // 0 and y = 4 is 2.
        world.Run(0.25f, Frame);
        Assert.Equal(2f, arm.Transform.LocalPosition.Y, 3);

        // That makes 0.55 seconds in all, past the 0.5 of the blend, so Walk is alone and its full
        // 4 shows.
        world.Run(0.3f, Frame);
        Assert.False(animator.IsInTransition());
        Assert.Equal("Walk", animator.GetCurrentStateInfo().Name);
        Assert.Equal(4f, arm.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void An_exit_time_waits_for_the_normalized_time_and_looping_keeps_counting()
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base");
        // Exit time is in clip lengths, not seconds: 1 means the end of this half-second clip.
        layer.AddState("Once", Slide("once", Vector3.Zero, Vector3.One, length: 0.5f)).AddTransition("Loop").AfterExitTime(1f);
        layer.AddState("Loop", Slide("loop", Vector3.Zero, Vector3.One, length: 0.25f, loop: true), speed: 2f);
        var (world, animator, _) = Model(controller);

        world.Run(0.4f, Frame);
        Assert.Equal("Once", animator.GetCurrentStateInfo().Name);
        // 0.4 seconds of a 0.5 second clip is 0.8.
        Assert.Equal(0.8f, animator.GetCurrentStateInfo().NormalizedTime, 2);

        world.Run(0.2f, Frame);
        var info = animator.GetCurrentStateInfo();
        Assert.Equal("Loop", info.Name);

        world.Run(0.5f, Frame); // speed 2 over a quarter-second clip: four passes a second
        // Half a second at speed 2 plays one second of a 0.25 second clip, a gain of about 4.
        // Without the speed it would gain 2 on top of at most about 0.4 from the run before, so
        // 2.5 tells the two apart, and a count that wrapped at each loop would stay below 1.
        Assert.True(animator.GetCurrentStateInfo().NormalizedTime > 2.5f);
    }

    /// <summary>
    /// Each mode has one row that moves and one that stays. The rows with 1 against 1 fix Greater
    /// and Less as strict.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Equals, 3, 3, true)]
    [InlineData(AnimatorConditionMode.Equals, 3, 2, false)]
    [InlineData(AnimatorConditionMode.NotEquals, 0, 2, true)]
    [InlineData(AnimatorConditionMode.NotEquals, 0, 0, false)]
    [InlineData(AnimatorConditionMode.Greater, 1, 2, true)]
    [InlineData(AnimatorConditionMode.Greater, 1, 1, false)]
    [InlineData(AnimatorConditionMode.Less, 1, 0, true)]
    [InlineData(AnimatorConditionMode.Less, 1, 1, false)]
    public void Integer_conditions_decide_the_transition(AnimatorConditionMode mode, int threshold, int value, bool moves)
    {
        var controller = new AnimatorController().AddInt("Action");
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle").AddTransition("Act").When("Action", mode, threshold);
        layer.AddState("Act");
        var (world, animator, _) = Model(controller);
        // Set before the first step, so the entry state may already be left within that step.
        animator.SetInteger("Action", value);
        world.Step(Frame);
        Assert.Equal(moves ? "Act" : "Idle", animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Any_state_transitions_leave_every_state_but_do_not_reenter_their_destination()
    {
        var controller = new AnimatorController().AddBool("Hit").AddBool("Walk");
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle").AddTransition("Walk").When("Walk", AnimatorConditionMode.True);
        layer.AddState("Walk");
        layer.AddState("Hurt").AddBehaviour<Recorder>();
        // Walk has no transition of its own to Hurt, so only this one can lead there.
        layer.AddAnyStateTransition("Hurt").When("Hit", AnimatorConditionMode.True);
        var (world, animator, _) = Model(controller);
        Recorder.Calls.Value = new List<string>();

        animator.SetBool("Walk", true);
        world.Step(Frame);
        Assert.Equal("Walk", animator.GetCurrentStateInfo().Name);
        animator.SetBool("Hit", true);
        // Hit stays true through all three steps, so the condition holds again after Hurt is
        // reached; a single recorded entry shows that the state is not restarted.
        world.Step(Frame);
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal("Hurt", animator.GetCurrentStateInfo().Name);
        Assert.Equal(1, Recorder.Calls.Value.Count(c => c == "enter Hurt"));
    }

    [Fact]
    public void Behaviour_hooks_run_in_order_and_each_animator_has_its_own_instances()
    {
        var controller = new AnimatorController().AddBool("Go");
        var layer = controller.AddLayer("Base");
        // One and a half frames keeps the end of the blend off a frame boundary, where rounding
        // could shift it by a step. It starts in the second step, is one frame along in the third
        // and ends in the fourth.
        layer.AddState("A").AddBehaviour<Recorder>().AddTransition("B").When("Go", AnimatorConditionMode.True).Blend(1.5f * Frame);
        layer.AddState("B").AddBehaviour<Recorder>();
        var (world, animator, _) = Model(controller);
        var calls = Recorder.Calls.Value = new List<string>();

        world.Step(Frame);
        animator.SetBool("Go", true);
        world.Step(Frame);
        world.Step(Frame);
        world.Step(Frame);
        world.Step(Frame);

        // Each row is one step. During the blend the outgoing state updates before the incoming
        // one, and in the step that ends it A gets its exit and no further update.
        Assert.Equal(new[]
        {
            "enter A", "update A",
            "enter B", "update A", "update B",
            "update A", "update B",
            "exit A", "update B",
            "update B",
        }, calls);

        // A second animator on the same controller gets behaviours of its own; one animator keeps its own across entries.
        var other = world.CreateObject("Other").AddComponent<Animator>();
        other.Controller = controller;
        // Assigned only now, so the entries from the steps above are not in it and the indexes
        // below start at the first Play.
        var entered = Recorder.Entered.Value = new List<(Animator, Recorder)>();
        animator.Play("A");
        other.Play("A");
        animator.Play("A");
        Assert.Equal(3, entered.Count);
        // Entries 0 and 2 belong to the first animator and entry 1 to the second.
        Assert.NotSame(entered[0].Item2, entered[1].Item2);
        Assert.Same(entered[0].Item2, entered[2].Item2);
    }

    [Fact]
    public void A_later_layer_overrides_only_what_its_current_state_animates()
    {
        var controller = new AnimatorController().AddBool("Wave");
        controller.AddLayer("Base").AddState("Walk", Slide("walk", new Vector3(1, 0, 0), new Vector3(1, 0, 0))
            .AddTrack("Body/Arm", AnimatedProperty.Scale, AnimationKey.Of(0f, new Vector3(2, 2, 2))));
        var upper = controller.AddLayer("Upper");
        // This state has no clip, so while it is current the base layer's pose shows through.
        upper.AddState("Still").AddTransition("Wave").When("Wave", AnimatorConditionMode.True);
        upper.AddState("Wave", Slide("wave", new Vector3(0, 3, 0), new Vector3(0, 3, 0)));
        var (world, animator, arm) = Model(controller);

        world.Step(Frame);
        Assert.Equal(new Vector3(1, 0, 0), arm.Transform.LocalPosition);
        Assert.Equal("Still", animator.GetCurrentStateInfo(1).Name);

        animator.SetBool("Wave", true);
        // Wave animates position only, so it replaces (1, 0, 0) with (0, 3, 0) and leaves scale to
        // the layer below.
        world.Step(Frame);
        Assert.Equal(new Vector3(0, 3, 0), arm.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), arm.Transform.LocalScale); // still the base layer's
        Assert.Equal(2, animator.LayerCount);
    }

    [Fact]
    public void Play_starts_a_state_from_its_beginning_ending_any_transition()
    {
        var controller = new AnimatorController().AddBool("Walk");
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", Slide("idle", Vector3.Zero, Vector3.One, loop: true)).AddBehaviour<Recorder>()
            .AddTransition("Walk").When("Walk", AnimatorConditionMode.True).Blend(1f);
        layer.AddState("Walk", Slide("walk", Vector3.One, Vector3.One)).AddBehaviour<Recorder>();
        var (world, animator, arm) = Model(controller);
        var calls = Recorder.Calls.Value = new List<string>();
        world.Run(0.5f, Frame);
        animator.SetBool("Walk", true);
        // Starts a one-second blend, so the Play below arrives while both states are active.
        world.Step(Frame);
        Assert.True(animator.IsInTransition());
        // Without this the condition would still hold, and the step after Play would start the
        // transition again.
        animator.SetBool("Walk", false);
        calls.Clear();

        animator.Play("Idle");

        // The hooks run inside Play, with no step between: the current state leaves first, then
        // the one being blended in, then Idle is entered afresh.
        Assert.Equal(new[] { "exit Idle", "exit Walk", "enter Idle" }, calls);
        Assert.False(animator.IsInTransition());
        Assert.Equal(0f, animator.GetCurrentStateInfo().NormalizedTime);
        world.Step(Frame);
        // The clip lasts one second and moves x from 0 to 1, so after one step both the normalized
        // time and x equal 1/60.
        Assert.Equal(Frame, animator.GetCurrentStateInfo().NormalizedTime, 4);
        Assert.Equal(Frame, arm.Transform.LocalPosition.X, 3);

        using var log = new LogCapture();
        // An unknown name is logged and leaves the current state as it was.
        animator.Play("Fly");
        Assert.True(log.Contains("no state 'Fly'"));
        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void A_reset_behaviour_sees_parameters_set_between_frames_like_an_action_state_does()
    {
        var controller = new AnimatorController().AddInt("Action");
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle").AddTransition("Act").When("Action", AnimatorConditionMode.Greater, 0);
        layer.AddState("Act").AddBehaviour<ResetAction>();
        var (world, animator, _) = Model(controller);

        animator.SetInteger("Action", 3);
        // On entry the behaviour remembers 3 and sets the parameter to 0.
        world.Step(Frame);
        Assert.Equal("Act", animator.GetCurrentStateInfo().Name);
        Assert.Equal(0, animator.GetInteger("Action"));
        animator.SetInteger("Action", 3);
        // The repeated 3 equals the remembered value, so the update clears it.
        world.Step(Frame);
        Assert.Equal(0, animator.GetInteger("Action"));
        animator.SetInteger("Action", 2);
        // 2 differs from the remembered 3, so it survives the update.
        world.Step(Frame);
        Assert.Equal(2, animator.GetInteger("Action"));
    }

    [Fact]
    public void Parameters_start_at_their_defaults_per_animator_and_unknown_names_warn_once()
    {
        var controller = new AnimatorController().AddBool("Walk", true).AddInt("Action", 4);
        controller.AddLayer("Base").AddState("Idle");
        var world = new World();
        // The template stands outside the world; only its copies are placed there, both using the
        // one controller.
        var template = new SceneObject("T");
        template.AddComponent<Animator>().Controller = controller;
        var a = world.Instantiate(template).GetComponent<Animator>()!;
        var b = world.Instantiate(template).GetComponent<Animator>()!;
        Assert.True(a.GetBool("Walk"));
        Assert.Equal(4, a.GetInteger("Action"));
        // Changing one copy must reach neither the other copy nor the controller's default of 4.
        a.SetInteger("Action", 1);
        Assert.Equal(4, b.GetInteger("Action"));

        // A copy of a live animator starts from the defaults too, never sharing the original's values.
        var c = world.Instantiate(a.SceneObject).GetComponent<Animator>()!;
        // The animator copied here holds 1 at this point, so reading 4 shows that the value came
        // from the controller.
        Assert.Equal(4, c.GetInteger("Action"));

        using var log = new LogCapture();
        // Five reads of the same unknown name must leave a single log entry.
        for (int i = 0; i < 5; i++)
        {
            a.GetBool("Jump");
        }

        a.SetBool("Action", true); // a bool asked of an integer parameter
        Assert.Equal(1, log.Count("'Jump'"));
        Assert.Equal(1, log.Count("bool parameter 'Action'"));
        // The write of the wrong type is refused, so the integer keeps the 1 set earlier.
        Assert.Equal(1, a.GetInteger("Action"));
    }

    [Fact]
    public void A_controller_from_a_bundle_runs_its_behaviours_by_registered_name()
    {
        // The registered name stands for the behaviour's type in the bundle, so writing and
        // loading use the same registry.
        var registry = ComponentRegistry.WithEngineTypes().Register<Recorder>("Recorder");
        var controller = new AnimatorController("c").AddBool("Go");
        var layer = controller.AddLayer("Base");
        layer.AddState("A").AddBehaviour<Recorder>().AddTransition("B").When("Go", AnimatorConditionMode.True);
        layer.AddState("B");
        var writer = new ContentBundleWriter("anim", registry);
        writer.AddAnimatorController(controller);
        var loaded = ContentBundle.FromBytes(writer.ToBytes(), "mem", registry)!.LoadAsset<AnimatorController>("c")!;

        // Runs the controller read back from the bytes, not the one built above, so the states,
        // the condition and the behaviour must all have come through the bundle.
        var (world, animator, _) = Model(loaded);
        var calls = Recorder.Calls.Value = new List<string>();
        world.Step(Frame);
        animator.SetBool("Go", true);
        world.Step(Frame);
        // B has no recorder and the transition has no blend, so the second step adds only A's
        // exit.
        Assert.Equal(new[] { "enter A", "update A", "exit A" }, calls);

        using var log = new LogCapture();
        // The same bytes read with a registry that lacks the name: the bundle opens, but the
        // controller loads as null and the log names the behaviour.
        Assert.Null(ContentBundle.FromBytes(writer.ToBytes(), "mem", ComponentRegistry.WithEngineTypes())!.LoadAsset("c"));
        Assert.True(log.Contains("behaviour 'Recorder', which is not registered"));
    }
}
