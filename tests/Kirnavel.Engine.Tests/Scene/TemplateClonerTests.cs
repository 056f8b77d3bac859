using System.Numerics;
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
        var outside = new SceneObject("Outside");
        var a = template.AddComponent<Holder>();
        var b = model.AddComponent<Holder>();
        a.Target = model;
        a.Peer = b;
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
}
