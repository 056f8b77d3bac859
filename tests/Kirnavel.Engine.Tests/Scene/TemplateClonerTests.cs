/*
 * Checks what instantiating a template copies and what it shares, and that Euler angles survive
 * conversion to a quaternion and back. The tests build a template outside any world, fill
 * component fields with references of many kinds, instantiate it and compare the copy with the
 * template. References to objects inside the template must lead to their copies, while outside
 * objects, assets and services stay the same instances.
 */
using System.Numerics;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Tests.Scene;

public class TemplateClonerTests
{
    private sealed class Holder : Component
    {
        public SceneObject? Target;
        public Holder? Peer;
        public List<SceneObject> Items = new();
        public SceneObject[] Array = System.Array.Empty<SceneObject>();
        public object? Asset;
        public int CreatedCount;

        protected internal override void OnCreated() => CreatedCount++;
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_inner_references_at_the_copies()
    {
        var asset = new object();
        var template = new SceneObject("View");
        var model = new SceneObject("Model");
        model.SetParent(template);
        model.Transform.LocalPosition = new Vector3(1, 2, 3);
        model.Transform.LocalScale = new Vector3(2, 1, 1);
        model.SetActive(false);
        // Not a child of the template, so the copied list must still refer to this very object.
        var outside = new SceneObject("Outside");
        var a = template.AddComponent<Holder>();
        var b = model.AddComponent<Holder>();
        a.Target = model;
        a.Peer = b;
        // One list mixes an inner and an outer reference, so each item has to be decided by
        // itself.
        a.Items.Add(model);
        a.Items.Add(outside);
        a.Array = new[] { model };
        a.Asset = asset;

        var world = new World();
        var copy = world.Instantiate(template);

        var ca = copy.GetComponent<Holder>()!;
        var cm = copy.Find("Model")!;
        Assert.NotSame(model, cm);
        Assert.Same(cm, ca.Target);
        Assert.Same(cm.GetComponent<Holder>(), ca.Peer);
        Assert.Equal(new[] { cm, outside }, ca.Items);
        Assert.NotSame(a.Items, ca.Items);
        Assert.Same(cm, ca.Array[0]);
        Assert.Same(asset, ca.Asset);
        Assert.Equal(new Vector3(1, 2, 3), cm.Transform.LocalPosition);
        Assert.False(cm.ActiveSelf);
        Assert.Equal(1, ca.CreatedCount);
        Assert.Equal(0, a.CreatedCount); // the template itself never runs hooks
        Assert.Same(model, a.Target); // and keeps its own references
    }

    internal sealed class Step
    {
        public int Index;
        public AudioClip? Clip;
        public SceneObject? Target;
        /// <summary>
        /// Lets a record refer to itself, so copying has to cope with cycles.
        /// </summary>
        public List<Step> Next = new();
    }

    /// <summary>
    /// A struct is copied by value, but the object reference inside it must still be pointed at the
    /// copy.
    /// </summary>
    internal struct Slot
    {
        public SceneObject? Holder;
        public int Weight;
    }

    /// <summary>Something a component may hold that is not data: it must stay shared.</summary>
    internal sealed class Service
    {
        public Dictionary<string, int> Table = new();
    }

    internal sealed class RecordHolder : Component
    {
        public List<Step> Steps = new();
        public Step? Single;
        public Step[] Array = System.Array.Empty<Step>();
        public int[] Numbers = System.Array.Empty<int>();
        public Slot Slot;
        public Service? Service;
        /// <summary>
        /// Private and readonly, so copying only public fields would miss these two collections.
        /// </summary>
        private readonly Dictionary<string, SceneObject> byName = new();
        private readonly HashSet<int> seen = new();

        public Dictionary<string, SceneObject> ByName => byName;

        public HashSet<int> Seen => seen;
    }

    [Fact]
    public void Records_arrays_and_collections_are_copied_per_instance_and_point_into_the_copy()
    {
        var clip = AudioClip.FromMono("c", new float[4], 8000);
        var template = new SceneObject("T");
        var child = new SceneObject("Child");
        child.SetParent(template);
        var holder = template.AddComponent<RecordHolder>();
        // This one record is reached through the list, the single field, the array and its own
        // Next. All four must lead to one new record in the copy, not to four.
        var shared = new Step { Index = 1, Clip = clip, Target = child };
        shared.Next.Add(shared); // a record that refers to itself stays one record in the copy
        holder.Steps.Add(shared);
        holder.Single = shared;
        holder.Array = new[] { shared };
        holder.Numbers = new[] { 1, 2 };
        holder.Slot = new Slot { Holder = child, Weight = 3 };
        holder.Service = new Service();
        holder.ByName["child"] = child;
        holder.Seen.Add(7);

        var world = new World();
        // Two copies are made so that sharing between copies shows up as well as sharing with the
        // template.
        var a = world.Instantiate(template).GetComponent<RecordHolder>()!;
        var b = world.Instantiate(template).GetComponent<RecordHolder>()!;

        var step = a.Steps[0];
        Assert.NotSame(shared, step);
        Assert.Same(step, a.Single);
        Assert.Same(step, a.Array[0]);
        Assert.Same(step, step.Next[0]);
        Assert.Same(clip, step.Clip);
        Assert.Same(a.SceneObject.Find("Child"), step.Target);
        Assert.Same(a.SceneObject.Find("Child"), a.Slot.Holder);
        Assert.Equal(3, a.Slot.Weight);
        Assert.Same(a.SceneObject.Find("Child"), a.ByName["child"]);
        Assert.Same(holder.Service, a.Service);

        // Changes one copy, then reads the other copy and the template, which must keep their old
        // values.
        step.Index = 5;
        a.Numbers[0] = 9;
        a.Seen.Add(8);
        a.ByName["other"] = a.SceneObject;
        Assert.Equal(1, b.Steps[0].Index);
        Assert.Equal(1, shared.Index);
        Assert.Equal(1, b.Numbers[0]);
        Assert.Equal(new[] { 7 }, b.Seen);
        Assert.Single(holder.ByName);
    }

    [Fact]
    public void A_destroyed_template_cannot_be_instantiated()
    {
        var template = new SceneObject("T");
        template.Destroy();
        // No frame is stepped, so destroying an object outside a world must count at once.
        Assert.Throws<InvalidOperationException>(() => new World().Instantiate(template));
    }

    /// <summary>
    /// The angles are compared one by one, so the rows keep x within 90 degrees of zero and y and z
    /// within 180. An input such as 370 could come back as 10 and fail, though the rotation is the
    /// same.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, 5f)]
    [InlineData(80f, -90f, -120f)]
    [InlineData(0f, 0f, 90f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var euler = new Vector3(x, y, z);
        var q = MathUtil.FromEulerDegrees(euler);
        var back = MathUtil.ToEulerDegrees(q);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(q, MathUtil.FromEulerDegrees(back))) > 0.99999f, $"{euler} came back as {back}");
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }
}
