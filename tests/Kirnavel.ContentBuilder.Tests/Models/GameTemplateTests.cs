/*
 * Opens the built bundles of the playable products and checks the game template inside: its view,
 * one target per card, the clips, model and animator of each, how the figure sits on its card, and
 * how a colouring figure's texture maps to the printed page. Entry finds the catalogue record and
 * Open uses its prefab name to load the template, the starting point of all but the last test.
 * That one builds the same products again and compares the bundles.
 */
using System.Numerics;
using Kirnavel.App.Behaviours;
using Kirnavel.App.Content;
using Kirnavel.App.Play;
using Kirnavel.ContentBuilder.Art;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentBuilder.Products;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;
using Kirnavel.Tracking.Tracker;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Tests.Models;

/// <summary>
/// The fixture's build is shared, and the tests here only read from it; the one that builds again
/// writes to a folder of its own.
/// </summary>
public class GameTemplateTests : IClassFixture<PlayableBuild>
{
    /// <summary>
    /// The shared build's language selects the bundle to open, appears in the expected story and
    /// background clip names, and is used again for the second build, so these have to agree.
    /// </summary>
    private const string L = PlayableBuild.LANG;
    private readonly PlayableBuild build;

    public GameTemplateTests(PlayableBuild build) => this.build = build;

    private static CatalogueProduct Entry(string product) => CatalogueSource.Products(CatalogueSource.BuiltInJson()).Single(p => p.ProductName == product);

    /// <summary>
    /// Returns the bundle along with the template because a caller may also need to ask which
    /// assets the bundle contains.
    /// </summary>
    private (ContentBundle Bundle, SceneObject Template) Open(string product)
    {
        var bundle = ContentBundle.Open(ContentLayout.Bundle(build.Folder.Path, product, L), ContentTypes.Registry)!;
        return (bundle, bundle.LoadAsset<SceneObject>(Entry(product).GamePrefabName)!);
    }

    [Theory]
    [InlineData("Alphabet", typeof(AbcGameView), true)]
    [InlineData("ButterflyColoring", typeof(BFColoringGameView), false)]
    public void The_template_has_the_view_and_one_target_per_card_with_its_clips_model_and_animator(string product, Type viewType, bool storyButton)
    {
        var sample = SampleProducts.Find(product)!;
        var (bundle, template) = Open(product);
        var view = template.GetComponent<BaseGameView>()!;
        Assert.IsType(viewType, view);
        Assert.Equal(storyButton, view.HasPlayStoryButton);
        // Compares names and order, card by card. The loop below depends on it: Zip pairs by
        // position and would silently drop the surplus if the two lists differed in length.
        Assert.Equal(sample.Cards.Select(c => c.TargetName), view.ImageItems.Select(i => i.TargetName));
        foreach (var (item, card) in view.ImageItems.Zip(sample.Cards))
        {
            var target = item.SceneObject;
            Assert.Same(template, target.Parent);
            Assert.Equal(card.TargetName, target.GetComponent<ImageTargetTrackable>()!.TargetName);
            Assert.NotNull(target.GetComponent<TargetEventSource>());
            Assert.Equal(sample.IsColouring, item is ColorARItem);
            Assert.Equal(card.Kind, item.TargetType);
            // The null-conditional access turns a missing clip into a failed comparison that shows
            // the expected name, instead of a null reference exception.
            Assert.Equal($"{card.TargetName}_story_sound_{L}", item.StoryAudioClip?.Name);
            Assert.Equal($"{card.TargetName}_action_sound", item.ActionAudioClip?.Name);
            Assert.Equal($"{sample.SoundKey}_back_sound_{L}", item.BackgroundAudioClip?.Name);

            var model = item.AugmentableObject!;
            Assert.Same(target, model.Parent);
            var controller = model.GetComponent<Animator>()!.Controller!;
            Assert.Equal(new[] { "Walk", "Action", "IsAction" }, controller.Parameters.Select(p => p.Name));
            // Single also requires that these models have one layer only.
            var states = controller.Layers.Single().States;
            Assert.Equal(new[] { "Idle", "Walk", "Action1", "Action2", "Action3" }, states.Select(s => s.Name));
            Assert.All(states.Where(s => s.Name.StartsWith("Action", StringComparison.Ordinal)),
                s => Assert.Equal(new[] { typeof(ResetStateMachineBehaviour) }, s.Behaviours));
            Assert.Equal(1, model.GetComponent<PlayIntegerAnimationOnColliderClickBehaviour>()!.animationValue);
            Assert.Equal(item.ActionAudioClip!.Name, model.GetComponent<PlaySoundOnColliderClickBehaviour>()!.soundName);
            // The tap behaviour refers to its sound by name alone, so an asset of that name must
            // be in the same bundle.
            Assert.True(bundle.Contains(model.GetComponent<PlaySoundOnColliderClickBehaviour>()!.soundName));
            if (item is ColorARItem colour)
            {
                var capture = colour.MainMeshObject!.GetComponent<RCGetTexture>()!;
                // The figure must capture through the camera under its own target, so the same
                // instance is required and not merely a camera of the same kind.
                Assert.Same(target.Find("PageCapture")!.GetComponent<RenderCamera>(), capture.RenderCamera);
                Assert.NotNull(colour.MainMeshObject.GetComponent<MeshRenderer>()!.Material!.MainTexture);
            }
        }
    }

    [Theory]
    [InlineData("Alphabet")]
    [InlineData("ButterflyColoring")]
    public void Every_model_stands_on_its_card_within_the_printed_square_inside_its_collider(string product)
    {
        float card = SheetPainter.PrintedWidthMetres;
        var (_, template) = Open(product);
        foreach (var item in template.GetComponent<BaseGameView>()!.ImageItems)
        {
            var model = item.AugmentableObject!;
            var renderers = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            // Aggregate below throws on an empty sequence, so a model without renderers is
            // reported here first.
            Assert.NotEmpty(renderers);
            // The meshes' own points: a part turned at rest (swept-back wings) would poke its box's corners out of the figure.
            var corners = renderers.SelectMany(r => r.Mesh!.Vertices.Select(p => Vector3.Transform(p, r.Transform.LocalToWorld * model.Transform.WorldToLocal))).ToList();
            var min = corners.Aggregate(Vector3.Min);
            var max = corners.Aggregate(Vector3.Max);
            var onCard = model.Transform.LocalPosition;
            // Model space has its floor at zero, and the lowest point may miss it by a tenth of a
            // millimetre either way.
            Assert.True(min.Y is > -1e-4f and < 1e-4f, $"{item.TargetName}: lowest point at {min.Y}");
            Assert.InRange(max.Y - min.Y, card * 0.3f, card);
            // Adding the model's local position carries the two extreme corners from model space
            // to the card's space. Checking these two is enough, since every other point lies
            // between them on each axis.
            foreach (var p in new[] { min + onCard, max + onCard })
            {
                Assert.InRange(p.X, -card / 2f, card / 2f);
                Assert.InRange(p.Z, -card / 2f, card / 2f);
            }

            var collider = model.GetComponent<BoxCollider>()!;
            // The component-wise minimum equals the collider's low corner, widened by 0.01 mm,
            // only if the figure reaches below it on no axis. With a low corner at -0.031, a
            // figure at -0.030 leaves it unchanged and passes, while one at -0.032 replaces it and
            // fails. The next line does the same for the high corner.
            Assert.True(Vector3.Min(min, collider.Center - collider.Size / 2f - new Vector3(1e-5f)) == collider.Center - collider.Size / 2f - new Vector3(1e-5f), item.TargetName);
            Assert.True(Vector3.Max(max, collider.Center + collider.Size / 2f + new Vector3(1e-5f)) == collider.Center + collider.Size / 2f + new Vector3(1e-5f), item.TargetName);
        }
    }

    [Fact]
    public void A_colouring_figure_s_face_takes_its_colours_from_where_its_subject_is_painted_on_the_page()
    {
        var sample = SampleProducts.Find("ButterflyColoring")!;
        var (_, template) = Open(sample.ProductName);
        foreach (var item in template.GetComponent<BaseGameView>()!.ImageItems.Cast<ColorARItem>())
        {
            var card = sample.Cards.Single(c => c.TargetName == item.TargetName);
            using var mask = new SKBitmap(new SKImageInfo(CardPainter.CARD_SIZE, CardPainter.CARD_SIZE, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(mask))
            {
                // Starting from full transparency makes alpha the test for paint: a pixel is above
                // zero only where the painter drew something.
                canvas.Clear(SKColors.Transparent);
                CardPainter.Paint(sample, card, L, canvas).Dispose();
            }

            int front = 0, onSubject = 0;
            foreach (var mesh in item.MainMeshObject!.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh!))
            {
                // Each part's own rim (where its front and back meet): the subject's outline, or where a wing meets the body.
                var rim = Enumerable.Range(0, mesh.Vertices.Length).Where(v => MathF.Abs(mesh.Vertices[v].Z) < 1e-7f).Select(v => mesh.Uvs[v] * CardPainter.CARD_SIZE).ToList();
                for (int t = 0; t < mesh.Indices.Length; t += 3)
                {
                    int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
                    // Keeps triangles whose first corner has a normal within about 8 degrees of
                    // straight ahead, leaving out the back and the steep sides.
                    if (mesh.Normals[a].Z < 0.99f)
                    {
                        continue;
                    }

                    // The triangle's centre in card pixels. The same scaling puts the rim points
                    // in pixels, so the two can be compared directly.
                    var uv = (mesh.Uvs[a] + mesh.Uvs[b] + mesh.Uvs[c]) / 3f * CardPainter.CARD_SIZE;
                    front++;
                    onSubject += mask.GetPixel((int)uv.X, (int)uv.Y).Alpha > 0 ? 1 : 0;

                    // Away from the outline's ink (which the steep sides take in a narrower band) the page is mapped without
                    // distortion: one metre of figure is always the same stretch of page.
                    float clear = Kirnavel.ContentBuilder.Models.ArtFigure.INK * 2 + 22;
                    // Triangles near the rim are left out of the distortion check only; they are
                    // already counted in front and onSubject.
                    if (rim.Any(r => Vector2.Distance(r, uv) < clear))
                    {
                        continue;
                    }

                    // Turns a step on the page into metres so it can be set against a step on the
                    // figure: if 1000 pixels spanned 0.1 m, 10 pixels would be 1 mm.
                    float metresPerPixel = SheetPainter.PrintedWidthMetres / CardPainter.CARD_SIZE;
                    var du = (mesh.Uvs[b] - mesh.Uvs[a]) * CardPainter.CARD_SIZE * metresPerPixel;
                    var dp = mesh.Vertices[b] - mesh.Vertices[a];
                    Assert.Equal(dp.X, du.X, 4);
                    // The sign flips because texture V runs down the page, as pixel rows do, while
                    // the figure's Y runs up. Both comparisons are made to four decimals, about a
                    // tenth of a millimetre.
                    Assert.Equal(-dp.Y, du.Y, 4);
                }
            }

            // Guards the share below, which zero front triangles would satisfy. Of 200 front
            // triangles, at least 190 must have their centre on paint.
            Assert.True(front > 20, item.TargetName);
            Assert.True(onSubject >= front * 0.95, $"{item.TargetName}: {onSubject} of {front} front triangles lie on the painted subject");
        }
    }

    [Fact]
    public void Building_the_playable_products_again_gives_the_same_bundles()
    {
        using var second = new TempFolder();
        ContentBuildRunner.Run(new BuildOptions { OutDir = second.Path, Products = PlayableBuild.Products, Langs = new[] { L }, CardsLangs = Array.Empty<string>() });
        foreach (var product in PlayableBuild.Products)
        {
            // Compared byte for byte, so a build time, a random value or an unstable order written
            // into a bundle would fail here.
            Assert.Equal(File.ReadAllBytes(ContentLayout.Bundle(build.Folder.Path, product, L)), File.ReadAllBytes(ContentLayout.Bundle(second.Path, product, L)));
        }
    }
}
