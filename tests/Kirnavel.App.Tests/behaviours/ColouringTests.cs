/*
 * Checks that a captured page picture reaches the right meshes and no others. The first test
 * builds a small model by hand and steps the world to see when MultiMeshColoringBehavior copies
 * the main mesh's texture. The second plays a whole product from a bundle in which both cards'
 * models use one material, feeds each card its own capture, and then compares the materials the
 * renderers ended up with.
 */
using Kirnavel.App.Behaviours;
using Kirnavel.App.Play;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Tests.Behaviours;

/// <summary>Models of colouring pages taking the page picture: the extra-mesh copier and the materials written to.</summary>
[Collection("ZoomValue")]
public class ColouringTests
{
    private static Texture2D Picture(string name) => Texture2D.Solid(name, 200, 100, 50);

    private static MeshRenderer Renderer(SceneObject parent, string name, Material material)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Material = material;
        return renderer;
    }

    [Fact]
    public void The_copier_leaves_the_other_meshes_alone_until_the_main_mesh_has_a_texture_and_then_copies_only_changes()
    {
        using var play = new AppHarness().StartHome();
        var model = new SceneObject("Model");
        var main = Renderer(model, "Body", new Material("body"));
        // The wing starts with a texture of its own, so an early copy of the body's missing
        // texture would show up as a lost picture.
        var wingTexture = Picture("wing_own");
        var wing = Renderer(model, "Wing", new Material("wing") { MainTexture = wingTexture });
        var copier = model.AddComponent<MultiMeshColoringBehavior>();
        copier.MainRenderer = main;
        copier.TexturedObjects = new[] { wing };
        play.World.Add(model);

        play.Run(0.2f);
        Assert.Same(wingTexture, wing.Material!.MainTexture);
        // PrevTexture still being null shows that the copier has not yet taken any texture as
        // seen.
        Assert.Null(copier.PrevTexture);

        var page = Picture("page");
        main.Material!.MainTexture = page;
        play.Run(0.05f);
        Assert.Same(page, wing.Material!.MainTexture);

        // The same texture again is no change: what else was put on the wing stays.
        var other = Picture("other");
        wing.Material!.MainTexture = other;
        play.Run(0.2f);
        Assert.Same(other, wing.Material!.MainTexture);
    }

    [Fact]
    public void Two_pages_whose_models_share_the_bundles_material_each_wear_their_own_page()
    {
        using var play = new AppHarness().StartHome();
        var product = play.Product("ButterflyColoring");
        string[] cards = { "first", "second" };
        play.WriteDataSet(product, cards);
        play.WriteBundle(product, w =>
        {
            // One Material instance goes to four renderers, Figure and Wing on both cards, so a
            // picture written straight to it would appear on both pages.
            var shared = new Material("page_material");
            w.AddMaterial(shared);
            GameTemplates.AddView<BFColoringGameView>(w, product.ProductGamePrefabName, false, cards, (_, model) =>
            {
                var body = Renderer(model, "Figure", shared);
                // The left side is evaluated first, so RCGetTexture is added to the object before
                // the RenderCamera it is given.
                body.SceneObject.AddComponent<RCGetTexture>().RenderCamera = body.SceneObject.AddComponent<RenderCamera>();
                var wing = Renderer(model, "Wing", shared);
                var copier = model.AddComponent<MultiMeshColoringBehavior>();
                copier.MainRenderer = body;
                copier.TexturedObjects = new[] { wing };
            });
        });
        play.Play(product);

        var pages = new Dictionary<string, Texture2D>();
        foreach (var card in cards)
        {
            var figure = play.Item(card).AugmentableObject!.Children.First(c => c.Name == "Figure");
            pages[card] = Picture(card + "_capture");
            // A ready-made picture stands as the camera's target before IsObjectShowed is set, so
            // the texture to expect is known by reference.
            figure.GetComponent<RenderCamera>()!.TargetTexture = pages[card];
            figure.GetComponent<RCGetTexture>()!.IsObjectShowed = true;
        }

        play.Run(0.1f);
        var bundleMaterial = play.Model.CurrentAssetBundle!.LoadAsset<Material>("page_material")!;
        // The bundle's material must stay without a texture; this catches a write to the shared
        // instance even if the renderers look right.
        Assert.Null(bundleMaterial.MainTexture);
        foreach (var card in cards)
        {
            // The Wing gets its picture through the copier and the Figure through RCGetTexture, so
            // both paths must end on a material private to the card.
            foreach (var part in play.Item(card).AugmentableObject!.Children.Where(c => c.Name is "Figure" or "Wing"))
            {
                var material = part.GetComponent<MeshRenderer>()!.Material!;
                Assert.NotSame(bundleMaterial, material);
                Assert.Same(pages[card], material.MainTexture);
            }
        }
    }
}
