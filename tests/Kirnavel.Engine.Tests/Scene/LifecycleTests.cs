/*
 * Checks the life of a component in a World: the order of its hooks, when enable and disable
 * really fire, what a throwing hook leads to, and how objects and components are found. The
 * private Recorder notes its hooks in Calls and can be told to throw in one of them. Tests drive
 * it by stepping the world or changing the hierarchy, then compare Calls, the captured errors or
 * the objects found.
 */
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Tests.Scene;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Created in place because the created and enabled hooks already write here during
        /// AddComponent, when the object is in the world.
        /// </summary>
        public List<string> Calls = new();
        public string Tag = "";
        /// <summary>
        /// Holds the short name that Record receives, such as "update". The created, disabled and
        /// destroyed hooks write directly and do not look at it.
        /// </summary>
        public string? ThrowIn;

        protected internal override void OnCreated() => Calls.Add(Tag + "created");
        protected internal override void OnEnabled() => Record("enabled");
        protected internal override void OnStart() => Record("start");
        protected internal override void OnFixedStep() => Record("fixed");
        protected internal override void OnUpdate() => Record("update");
        protected internal override void OnAfterUpdate() => Record("after");
        protected internal override void OnEndOfFrame() => Record("end");
        protected internal override void OnDisabled() => Calls.Add(Tag + "disabled");
        protected internal override void OnDestroyed() => Calls.Add(Tag + "destroyed");

        private void Record(string hook)
        {
            // Written before the throw, so a failing call still counts as one run of the hook.
            Calls.Add(Tag + hook);
            if (ThrowIn == hook)
            {
                throw new InvalidOperationException("boom");
            }
        }
    }

    [Fact]
    public void Hooks_run_in_the_documented_order_across_frames_and_destroy_is_deferred()
    {
        var world = new World();
        var obj = world.CreateObject("A");
        var r = obj.AddComponent<Recorder>();
        Assert.Equal(new[] { "created", "enabled" }, r.Calls);

        world.Step(0.02f); // exactly one fixed step at 50 per second
        Assert.Equal(new[] { "created", "enabled", "start", "fixed", "update", "after", "end" }, r.Calls);

        r.Calls.Clear();
        // A frame of 0.01 s is shorter than the 0.02 s fixed step, so no "fixed" entry follows.
        // BeginFrame runs the update and after-update hooks; the destruction waits for EndFrame.
        world.BeginFrame(0.01f);
        obj.Destroy();
        Assert.False(obj.IsDestroyed);
        world.EndFrame();
        // Destroyed after its after-update: no end-of-frame hook, then gone at the end of the frame.
        Assert.Equal(new[] { "update", "after", "disabled", "destroyed" }, r.Calls);
        Assert.True(obj.IsDestroyed);
        Assert.Empty(world.Roots);
    }

    [Fact]
    public void Enable_and_disable_fire_only_on_real_changes_through_the_hierarchy()
    {
        var world = new World();
        var parent = world.CreateObject("Parent");
        var child = world.CreateObject("Child", parent);
        var r = child.AddComponent<Recorder>();
        r.Calls.Clear();

        // The only change the component sees until its own switch and both objects are on again.
        // Enabled hooks need all three, so the steps in between must leave no entry.
        parent.SetActive(false);
        child.SetActive(false); // already inactive in the hierarchy: no second disable
        r.Enabled = false;
        parent.SetActive(true); // child itself still inactive
        Assert.Equal(new[] { "disabled" }, r.Calls);

        child.SetActive(true);
        Assert.Equal(new[] { "disabled" }, r.Calls); // component still disabled
        r.Enabled = true;
        Assert.Equal(new[] { "disabled", "enabled" }, r.Calls);
        Assert.True(child.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("start", "start hook")]
    [InlineData("fixed", "fixed-step hook")]
    [InlineData("update", "update hook")]
    [InlineData("after", "after-update hook")]
    [InlineData("end", "end-of-frame hook")]
    [HookFaultsExpected]
    public void A_hook_that_throws_every_frame_is_logged_once_with_its_path_and_its_component_is_switched_off(string hook, string named)
    {
        using var log = new LogCapture();
        var world = new World();
        var parent = world.CreateObject("Loading");
        var bad = world.CreateObject("Spinner", parent).AddComponent<Recorder>();
        // Set after AddComponent, when created and enabled have already run, so the fault first
        // strikes inside a Step.
        bad.ThrowIn = hook;
        var good = world.CreateObject("Fine").AddComponent<Recorder>();

        // Steps of 0.02 s hold one fixed step each, so the hook under test would come round in all
        // ten frames if the component stayed on.
        for (int i = 0; i < 10; i++)
        {
            world.Step(0.02f);
        }

        var line = Assert.Single(log.Errors);
        Assert.StartsWith($"Recorder on 'Loading/Spinner' failed in its {named} and is switched off: System.InvalidOperationException: boom", line);
        Assert.False(bad.Enabled);
        Assert.Equal(1, bad.Calls.Count(c => c == hook));
        // Switching off runs the disabled hook at once, and nothing follows it in the remaining
        // frames.
        Assert.Equal("disabled", bad.Calls[^1]);
        Assert.Equal(10, good.Calls.Count(c => c == "update"));
    }

    [Fact]
    [HookFaultsExpected]
    public void A_component_whose_enable_hook_throws_stays_off_and_says_so_once()
    {
        using var log = new LogCapture();
        var world = new World();
        var obj = new SceneObject("Panel");
        var bad = obj.AddComponent<Recorder>();
        // The object is still outside the world, so the enabled hook has not run yet; world.Add
        // below triggers it with the fault in place.
        bad.ThrowIn = "enabled";
        world.Add(obj);
        world.Run(0.2f);
        // Turning the object off and on would run the enabled hook again if the component had
        // stayed on. The single "enabled" in the calls shows that it did not, and the missing
        // "start" that it never got going in the frames before.
        obj.SetActive(false);
        obj.SetActive(true);

        Assert.Single(log.Errors);
        Assert.Equal(new[] { "created", "enabled", "disabled" }, bad.Calls);
    }

    [Fact]
    public void Find_by_name_path_and_component_type()
    {
        var world = new World();
        var root = world.CreateObject("Canvas");
        var panel = world.CreateObject("Panel", root);
        var button = world.CreateObject("PlayButton", panel);
        var r = button.AddComponent<Recorder>();
        panel.SetActive(false);

        // Objects are found by name or by the tail of a path even under an inactive parent; a
        // component there is found only when inactive ones are included.
        Assert.Same(button, world.FindObject("PlayButton"));
        Assert.Same(button, world.FindObject("Panel/PlayButton"));
        Assert.Same(button, root.Find("Panel/PlayButton"));
        Assert.Null(world.FindComponent<Recorder>());
        Assert.Same(r, world.FindComponent<Recorder>(includeInactive: true));
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Equal("Canvas/Panel/PlayButton", button.Path);
    }
}
