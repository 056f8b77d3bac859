/*
 * Checks the life of scene objects: the order of hooks over frames, deferred destruction, enabling
 * through the hierarchy, hooks that throw, and lookups. Recorder adds a word to its list in each
 * hook, and the tests compare that list after changing the scene or stepping the world. Some tests
 * clear the list first, so that only later calls count.
 */
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Tests.Scene;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls = new();
        public string Tag = "";
        public bool ThrowInUpdate;

        protected internal override void OnCreated() => Calls.Add(Tag + "created");
        protected internal override void OnEnabled() => Calls.Add(Tag + "enabled");
        protected internal override void OnStart() => Calls.Add(Tag + "start");
        protected internal override void OnFixedStep() => Calls.Add(Tag + "fixed");
        protected internal override void OnUpdate()
        {
            // Recorded before the throw, so the list shows that the hook was reached.
            Calls.Add(Tag + "update");
            if (ThrowInUpdate)
            {
                throw new InvalidOperationException("boom");
            }
        }

        protected internal override void OnAfterUpdate() => Calls.Add(Tag + "after");
        protected internal override void OnEndOfFrame() => Calls.Add(Tag + "end");
        protected internal override void OnDisabled() => Calls.Add(Tag + "disabled");
        protected internal override void OnDestroyed() => Calls.Add(Tag + "destroyed");
    }

    [Fact]
    public void Hooks_run_in_the_documented_order_across_frames_and_destroy_is_deferred()
    {
        var world = new World();
        var obj = world.CreateObject("A");
        var r = obj.AddComponent<Recorder>();
        // Both hooks run inside AddComponent, before any frame.
        Assert.Equal(new[] { "created", "enabled" }, r.Calls);

        world.Step(0.02f); // exactly one fixed step at 50 per second
        // Fixed steps come before OnStart in the frame, so the first "fixed" precedes "start".
        Assert.Equal(new[] { "created", "enabled", "fixed", "start", "update", "after", "end" }, r.Calls);

        r.Calls.Clear();
        // 0.01 s is half a fixed step, so no "fixed" entry appears. Splitting the frame lets the
        // test destroy the object in the middle of it.
        world.BeginFrame(0.01f);
        obj.Destroy();
        Assert.False(obj.IsDestroyed);
        world.EndFrame();
        Assert.Equal(new[] { "update", "after", "end", "disabled", "destroyed" }, r.Calls);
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

        parent.SetActive(false);
        child.SetActive(false); // already inactive in the hierarchy: no second disable
        // The hooks follow the combination of the parent's state, the child's state and the
        // component's own flag. The first one switched off fires "disabled", and "enabled" comes
        // only when the last one is back on.
        r.Enabled = false;
        parent.SetActive(true); // child itself still inactive
        Assert.Equal(new[] { "disabled" }, r.Calls);

        child.SetActive(true);
        Assert.Equal(new[] { "disabled" }, r.Calls); // component still disabled
        r.Enabled = true;
        Assert.Equal(new[] { "disabled", "enabled" }, r.Calls);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_its_object_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        var world = new World();
        var bad = world.CreateObject("Faulty").AddComponent<Recorder>();
        bad.ThrowInUpdate = true;
        // Created after the faulty object, so its hooks show that the frame went on past the
        // exception.
        var good = world.CreateObject("Fine").AddComponent<Recorder>();

        world.Step(1 / 60f);

        Assert.Contains("after", good.Calls);
        // The component that threw still gets its later hooks in the same frame.
        Assert.Contains("after", bad.Calls);
        Assert.True(log.Contains("on 'Faulty' failed"));
    }

    [Fact]
    public void Find_by_name_path_and_component_type()
    {
        var world = new World();
        var root = world.CreateObject("Canvas");
        var panel = world.CreateObject("Panel", root);
        var button = world.CreateObject("PlayButton", panel);
        var r = button.AddComponent<Recorder>();
        // Lookups by name or path still find objects under an inactive parent, while component
        // searches skip them unless told otherwise.
        panel.SetActive(false);

        Assert.Same(button, world.FindObject("PlayButton"));
        // The path may begin below the root when searching the world; from an object, it starts at
        // that object's children.
        Assert.Same(button, world.FindObject("Panel/PlayButton"));
        Assert.Same(button, root.Find("Panel/PlayButton"));
        Assert.Null(world.FindComponent<Recorder>());
        Assert.Same(r, world.FindComponent<Recorder>(includeInactive: true));
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Equal("Canvas/Panel/PlayButton", button.Path);
    }
}
