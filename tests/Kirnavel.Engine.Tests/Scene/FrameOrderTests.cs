/*
 * Pins down the order of work inside one World frame: systems by phase, with component hooks and
 * routines among them. The tests compare DescribeFrame with a fixed list, or run Step and compare
 * what hooks and systems wrote into a shared list of calls. Recorder supplies the hook and routine
 * entries, and Installed builds a world whose systems go in forward or reversed. The last test
 * covers component search, whose results must follow objects as they are added, deactivated and
 * destroyed.
 */
using System.Collections;
using Kirnavel.Engine;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;

namespace Kirnavel.Engine.Tests.Scene;

public class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Null until the test sets it. That is early enough because the first hook to write here
        /// is the start hook, which waits for the first Step.
        /// </summary>
        public List<string> Calls = null!;

        protected internal override void OnStart()
        {
            Calls.Add("start");
            StartRoutine(EachFrame());
        }

        /// <summary>
        /// The entry itself says whether the clock was in a fixed step, so a hook run at the wrong
        /// time changes the text and fails the comparison of the whole list.
        /// </summary>
        protected internal override void OnFixedStep() => Calls.Add(World.Clock.InFixedStep ? "fixed hook" : "fixed hook outside the step");
        protected internal override void OnUpdate() => Calls.Add(World.Clock.InFixedStep ? "update hook inside a fixed step" : "update hook");
        protected internal override void OnAfterUpdate() => Calls.Add("after-update hook");
        protected internal override void OnEndOfFrame() => Calls.Add("end-of-frame hook");

        private IEnumerator EachFrame()
        {
            while (true)
            {
                // Yields before it writes, so entering the routine leaves no entry; one appears
                // only when a later frame resumes it.
                yield return null;
                Calls.Add("routine");
            }
        }
    }

    [Fact]
    public void The_engine_systems_sit_in_their_declared_phases_whatever_order_they_are_made_in()
    {
        var world = new World();
        world.CreateObject("Body").AddComponent<RigidBody>();
        world.CreateObject("Model").AddComponent<Animator>();
        AudioSystem.Of(world);
        PointerPressSystem.Of(world);
        UiEventSystem.Of(world);

        // The press system was made before the interface events system yet is listed after it. A
        // phase without systems is listed by its bare name.
        Assert.Equal(new[]
        {
            "Input: interface events, scene presses",
            "FixedSteps: rigid bodies",
            "Updates: audio",
            "Routines",
            "LateUpdates",
            "Animation: animators",
            "Rendering",
            "EndOfFrame",
        }, world.DescribeFrame());
    }

    [Fact]
    public void Installing_the_systems_in_reversed_order_gives_the_same_frame()
    {
        var (forward, forwardRun) = Installed(reversed: false);
        var (backward, backwardRun) = Installed(reversed: true);

        Assert.Equal(new[]
        {
            "Input: tracking, interface events, scene presses, screen recorder reports, a test's own",
            "FixedSteps: rigid bodies",
            "Updates: audio",
            "Routines",
            "LateUpdates",
            "Animation: animators",
            "Rendering",
            "EndOfFrame",
        }, forward);
        Assert.Equal(forward, backward);
        Assert.Equal(new[] { SystemOrder.TRACKING, SystemOrder.RECORDER_REPORTS, "a test's own" }, forwardRun);
        Assert.Equal(forwardRun, backwardRun);
    }

    /// <summary>The desktop program's systems (the tracker's and the recorder's by stand-ins that say when they run) and one of a test.</summary>
    private static (IReadOnlyList<string> Frame, List<string> Ran) Installed(bool reversed)
    {
        var world = new World();
        var ran = new List<string>();
        var installs = new List<Action>
        {
            () => world.AddSystem(FramePhase.Input, SystemOrder.TRACKING, () => ran.Add(SystemOrder.TRACKING)),
            () => EngineSystems.Install(world, new SilentAudioBackend()),
            () => world.AddSystem(FramePhase.Input, SystemOrder.RECORDER_REPORTS, () => ran.Add(SystemOrder.RECORDER_REPORTS)),
        };
        // Turns round the three installs only. The test's own system is added afterwards in both
        // runs, and so ends the Input phase in both.
        if (reversed)
        {
            installs.Reverse();
        }

        installs.ForEach(install => install());
        world.AddSystem(FramePhase.Input, "a test's own", () => ran.Add("a test's own"));
        world.Step(0.02f);
        return (world.DescribeFrame(), ran);
    }

    [Fact]
    public void A_frame_runs_hooks_and_systems_phase_by_phase()
    {
        var world = new World();
        var calls = new List<string>();
        // Added in reverse: the phase, not the order of adding, decides when a system runs.
        foreach (var phase in Enum.GetValues<FramePhase>().Reverse())
        {
            world.AddSystem(phase, phase.ToString(), () => calls.Add(phase + " system"));
        }

        var recorder = world.CreateObject("R").AddComponent<Recorder>();
        // Hooks and systems write to the same list, which is what makes their order comparable.
        recorder.Calls = calls;
        world.Step(0.02f); // the first frame starts the routine
        calls.Clear();

        world.Step(0.02f); // exactly one fixed step at 50 per second
        // Within a phase the component hooks come before the added system, except in Updates,
        // where the system runs before the update hook.
        Assert.Equal(new[]
        {
            "Input system",
            "fixed hook", "FixedSteps system",
            "Updates system", "update hook",
            "routine", "Routines system",
            "after-update hook", "LateUpdates system",
            "Animation system",
            "Rendering system",
            "end-of-frame hook", "EndOfFrame system",
        }, calls);
    }

    [Fact]
    public void Finding_components_follows_components_that_come_go_and_change_state()
    {
        var world = new World();
        var a = world.CreateObject("A").AddComponent<RigidBody>();
        Assert.Single(world.FindComponents<RigidBody>());

        var b = world.CreateObject("B");
        var bBody = b.AddComponent<RigidBody>();
        Assert.Equal(new[] { a, bBody }, world.FindComponents<RigidBody>());
        // Searching by the base class matches a body as well, and the first one in the world's
        // order is returned.
        Assert.Same(a, world.FindComponent<Component>());

        b.SetActive(false);
        Assert.Equal(new[] { a }, world.FindComponents<RigidBody>());
        Assert.Equal(2, world.FindComponents<RigidBody>(includeInactive: true).Count);

        a.SceneObject.Destroy();
        // Destroy takes effect only at the end of a frame, so a step is needed before the body
        // leaves the search.
        world.Step(0.01f);
        Assert.Empty(world.FindComponents<RigidBody>());
        // B is still inactive from before, so it is found only when inactive ones are included.
        Assert.Same(bBody, world.FindComponent<RigidBody>(includeInactive: true));

        // The body is added while its object is outside the world, so the search has to pick it up
        // when the object enters.
        var detached = new SceneObject("Detached");
        var cBody = detached.AddComponent<RigidBody>();
        world.Add(detached);
        Assert.Equal(new[] { bBody, cBody }, world.FindComponents<RigidBody>(includeInactive: true));
    }
}
