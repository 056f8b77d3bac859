/*
 * Runs two probes, A before B, through one frame in which something changes, and compares the
 * exact list of hook calls. Scene builds the world and the shared list; Cases supplies the change
 * and the calls expected. A change is usually stored in a probe's InUpdate and so happens in the
 * middle of the updates. A separate test follows a component created there into its first full
 * frame, and MakeC does the same creation from a routine.
 */
using System.Collections;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Tests.Scene;

/// <summary>What the frame's later hooks do after an earlier component changed another one in the same frame.</summary>
public class MidFrameLifecycleTests
{
    public sealed class Probe : Component
    {
        public List<string> Calls = null!;
        public string Tag = "";
        /// <summary>
        /// Runs once, at the end of this probe's next update, after the "update" entry.
        /// </summary>
        public Action? InUpdate;

        protected internal override void OnCreated() => Calls.Add(Tag + " created");
        protected internal override void OnEnabled() => Calls.Add(Tag + " enabled");

        protected internal override void OnStart() => Calls.Add(Tag + " start");

        protected internal override void OnFixedStep() => Calls.Add(Tag + " fixed");

        protected internal override void OnUpdate()
        {
            Calls.Add(Tag + " update");
            var once = InUpdate;
            // Cleared before the call, so the change happens in one frame only, and an action that
            // sets a new one does not lose it.
            InUpdate = null;
            once?.Invoke();
        }

        protected internal override void OnAfterUpdate() => Calls.Add(Tag + " after");
        protected internal override void OnEndOfFrame() => Calls.Add(Tag + " end");
        protected internal override void OnDisabled() => Calls.Add(Tag + " disabled");
        protected internal override void OnDestroyed() => Calls.Add(Tag + " destroyed");
    }

    /// <summary>A scene of two probes, A before B in the world's order; the case acts in the second frame.</summary>
    public sealed class Scene
    {
        public readonly World World = new();
        public readonly List<string> Calls = new();
        public readonly Probe A;
        public readonly Probe B;

        public Scene()
        {
            A = Add("A");
            B = Add("B");
        }

        public Probe Add(string tag, SceneObject? parent = null)
        {
            // Built detached, so that its created hook already has somewhere to write.
            var obj = new SceneObject(tag);
            // On a detached object AddComponent does not run the created hook yet. World.Add does,
            // so the list and the tag have to be set between the two.
            var probe = obj.AddComponent<Probe>();
            probe.Calls = Calls;
            probe.Tag = tag;
            World.Add(obj, parent);
            return probe;
        }
    }

    /// <summary>
    /// A case is its name, the action run just before the second frame, and the calls of that
    /// frame. Switching B off or deactivating its object brings "disabled" at once, in the middle
    /// of the updates. Destroying only marks it: B gets no more per-frame hooks, but "disabled" and
    /// "destroyed" wait until after "A end".
    /// </summary>
    public static TheoryData<string, Action<Scene>, string[]> Cases() => new()
    {
        {
            "an earlier update switches a later component off",
            s => s.A.InUpdate = () => s.B.Enabled = false,
            new[] { "A update", "B disabled", "A after", "A end" }
        },
        {
            "an earlier update deactivates a later component's object",
            s => s.A.InUpdate = () => s.B.SceneObject.SetActive(false),
            new[] { "A update", "B disabled", "A after", "A end" }
        },
        {
            "an earlier update destroys a later component's object",
            s => s.A.InUpdate = () => s.B.SceneObject.Destroy(),
            new[] { "A update", "A after", "A end", "B disabled", "B destroyed" }
        },
        {
            "a component destroys itself in its update",
            s => s.B.InUpdate = () => s.B.Destroy(),
            new[] { "A update", "B update", "A after", "A end", "B disabled", "B destroyed" }
        },
        {
            "a later update switches an earlier component off",
            s => s.B.InUpdate = () => s.A.Enabled = false,
            new[] { "A update", "B update", "A disabled", "B after", "B end" }
        },
        {
            "an earlier update switches a started component back on",
            s =>
            {
                // Done directly, before the frame begins, hence "B disabled" ahead of "A update".
                s.B.Enabled = false;
                // B comes back too late for this frame's updates, although its turn is after A's,
                // and joins at the after-update hook. It started in the first frame, so there is
                // no second "start".
                s.A.InUpdate = () => s.B.Enabled = true;
            },
            new[] { "B disabled", "A update", "B enabled", "A after", "B after", "A end", "B end" }
        },
        {
            "an update creates a component",
            s => s.A.InUpdate = () => s.Add("C"),
            new[] { "A update", "C created", "C enabled", "B update", "A after", "B after", "A end", "B end" }
        },
        {
            "a routine creates a component, as game views are made",
            s => s.A.InUpdate = () => s.A.StartRoutine(MakeC(s)),
            new[] { "A update", "B update", "C created", "C enabled", "A after", "B after", "A end", "B end" }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_change_made_earlier_in_the_frame_holds_for_the_rest_of_it(string change, Action<Scene> act, string[] frame)
    {
        var s = new Scene();
        // Two frames of 0.005 s add up to 0.01 s, half a fixed step, so "fixed" appears in no
        // case.
        s.World.Step(0.005f); // starts A and B; frames too short for a fixed step
        s.Calls.Clear();

        act(s);
        s.World.Step(0.005f);

        // Compared by hand so that the message can carry the case's name and the whole list of
        // calls.
        Assert.True(frame.SequenceEqual(s.Calls), $"{change}: [{string.Join(", ", s.Calls)}]");
    }

    [Fact]
    public void A_component_made_during_the_updates_starts_before_any_of_its_per_frame_hooks()
    {
        var s = new Scene();
        Probe? c = null;
        s.A.InUpdate = () => c = s.Add("C");
        // A's first update creates C, which gets only created and enabled in this frame. Start
        // waits for the next one and comes before the fixed step there, which 0.02 s makes room
        // for.
        s.World.Step(0.02f);
        s.World.Step(0.02f);

        // Tags stand at the front of an entry, so the first letter picks out C's calls.
        var ofC = s.Calls.Where(x => x.StartsWith('C')).ToArray();
        Assert.Equal(new[] { "C created", "C enabled", "C start", "C fixed", "C update", "C after", "C end" }, ofC);
        Assert.NotNull(c);
    }

    private static IEnumerator MakeC(Scene s)
    {
        // Runs when the routine is first advanced, not inside StartRoutine: the case expects "B
        // update" before "C created".
        s.Add("C");
        yield break;
    }
}
