/*
 * Builds every sample product once in English, loads the figures back from the finished bundles,
 * and checks their meshes, their cohesion while animated and their moving parts. The EverySet
 * fixture owns the build folder, and Models turns a product name into its cards and models for all
 * three theories. The cohesion test does without a running animator: it writes clip values onto
 * the objects with Pose, then lets ModelPieces count the groups of touching pieces. Poses stay on
 * the objects, so the rest pose has to be restored before each sampled frame.
 */
using System.Numerics;
using Kirnavel.App.Content;
using Kirnavel.App.Play;
using Kirnavel.ContentBuilder.Art;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentBuilder.Models;
using Kirnavel.ContentBuilder.Products;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.ContentBuilder.Tests.Models;

/// <summary>Every figure of every set: solid meshes, and parts that hold together in every frame of every clip.</summary>
public class FigureMeshTests : IClassFixture<FigureMeshTests.EverySet>
{
    /// <summary>
    /// Samples are spread over FRAMES_PER_CLIP - 1 intervals so that both ends of the clip are
    /// included: a 2.2 s clip is read at 0, 0.2, 0.4 and so on up to 2.2 s.
    /// </summary>
    private const int FRAMES_PER_CLIP = 12;

    private readonly EverySet build;

    public FigureMeshTests(EverySet build) => this.build = build;

    public sealed class EverySet : IDisposable
    {
        /// <summary>
        /// Folder has its value before this body runs, because property initialisers come before
        /// the constructor body, so the build can write into it.
        /// </summary>
        public EverySet()
        {
            Log.ConsoleEnabled = false;
            ContentBuildRunner.Run(new BuildOptions
            {
                OutDir = Folder.Path, Products = SampleProducts.All.Select(p => p.ProductName).ToArray(), Langs = new[] { "en" }, CardsLangs = new[] { "en" },
            });
        }

        public TempFolder Folder { get; } = new();

        public void Dispose() => Folder.Dispose();
    }

    /// <summary>
    /// Supplies product names only and reads no build output, so the theory cases can be listed
    /// before the fixture exists.
    /// </summary>
    public static TheoryData<string> Sets()
    {
        var data = new TheoryData<string>();
        foreach (var product in SampleProducts.All)
        {
            data.Add(product.ProductName);
        }

        return data;
    }

    /// <summary>
    /// The parts made of separate faces, and so closed only once their coincident corners are welded: the primitive
    /// solids (eyes, smiles, feet, the solid shapes, the vehicles' boxes and wheels) and the space models' sign.
    /// Every other part is an inflated outline and must be closed and 2-manifold as it is.
    /// </summary>
    private static bool MadeOfFaces(string part) =>
        part.EndsWith("_eyes", StringComparison.Ordinal) || part.EndsWith("_smile", StringComparison.Ordinal) || part.EndsWith("_feet", StringComparison.Ordinal)
        || part is "cube_shape" or "sphere_shape" or "pyramid_shape" || part.Contains("description", StringComparison.Ordinal);

    /// <summary>
    /// Goes from the catalogue entry to the English bundle, then to the game prefab named by that
    /// entry, and pairs each image item's target name with its model. Single throws if the
    /// catalogue lacks the product or lists it twice.
    /// </summary>
    private List<(string Card, SceneObject Model)> Models(string product)
    {
        var entry = CatalogueSource.Products(CatalogueSource.BuiltInJson()).Single(p => p.ProductName == product);
        var bundle = ContentBundle.Open(ContentLayout.Bundle(build.Folder.Path, product, "en"), ContentTypes.Registry)!;
        var template = bundle.LoadAsset<SceneObject>(entry.GamePrefabName)!;
        return template.GetComponent<BaseGameView>()!.ImageItems.Select(i => (i.TargetName, i.AugmentableObject!)).ToList();
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_inflated_part_is_closed_and_2_manifold_and_every_other_part_is_closed_once_welded(string product)
    {
        // Vehicles are checked by welding for every part, whatever its name, since MadeOfFaces
        // does not know their part names.
        bool vehicles = product == "Transport";
        foreach (var (card, model) in Models(product))
        {
            foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                var mesh = renderer.Mesh!;
                string part = renderer.SceneObject.Name;
                var problems = vehicles || MadeOfFaces(part) ? MeshTopology.WeldedProblems(mesh) : MeshTopology.Problems(mesh);
                Assert.True(problems.Count == 0, $"{product}/{card}/{part} ({mesh}): {string.Join("; ", problems)}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void No_part_comes_apart_from_the_figure_in_any_frame_of_any_clip(string product)
    {
        // Touching means within a millimetre at the printed size.
        float gap = SheetPainter.PrintedWidthMetres * 0.01f;
        // Counts the sampled frames so that a product whose controllers hold no clips fails at the
        // end instead of passing with nothing checked.
        int frames = 0;
        foreach (var (card, model) in Models(product))
        {
            var controller = model.GetComponent<Animator>()!.Controller!;
            // Taken before any clip is posed. Pose writes only the properties a clip has tracks
            // for, so without this copy a limb turned by one clip would stay turned while the next
            // is checked.
            var rest = model.GetComponentsInChildren<Transform>(includeInactive: true)
                .ToDictionary(t => t, t => (t.LocalPosition, t.LocalRotation, t.LocalScale));
            // Distinct drops a clip used by several states of one layer, but the same clip in two
            // layers stays as two pairs, because the layer decides which other layers are put at
            // rest. States without a clip are skipped.
            foreach (var (layer, clip) in controller.Layers.SelectMany(l => l.States.Where(st => st.Clip != null).Select(st => (l, st.Clip!))).Distinct())
            {
                for (int f = 0; f < FRAMES_PER_CLIP; f++)
                {
                    foreach (var (transform, (position, rotation, scale)) in rest)
                    {
                        (transform.LocalPosition, transform.LocalRotation, transform.LocalScale) = (position, rotation, scale);
                    }

                    // The other layers rest in their first states (a space model's sign folded away) while this clip plays.
                    foreach (var other in controller.Layers.Where(l => l != layer && l.StartState?.Clip != null))
                    {
                        Pose(model, other.StartState!.Clip!, 0);
                    }

                    // Posed after the other layers, so where both drive the same property the clip
                    // under test has the last word.
                    Pose(model, clip, clip.Length * f / (FRAMES_PER_CLIP - 1));
                    // Pieces are measured in the model's own space, so where the model stands on
                    // its card does not matter.
                    var groups = ModelPieces.Groups(ModelPieces.Of(model), gap);
                    Assert.True(groups.Count == 1, $"{product}/{card} in {clip.Name} at {clip.Length * f / (FRAMES_PER_CLIP - 1):F2} s: {groups.Count} separate groups; loose: " +
                        string.Join("; ", groups.Skip(1).Select(g => $"{g[0].Part} at {(g[0].Min + g[0].Max) / 2f}")));
                    frames++;
                }
            }
        }

        Assert.True(frames > 0, "no clip was sampled");
    }

    /// <summary>
    /// Each subject's jointed parts besides its legs (a turned copy of a fin counted once more), and that the walk
    /// and every action turn each of them but the fins about its pivot.
    /// </summary>
    [Theory]
    [InlineData("Animals", "lion", "head tail ear ear")]
    [InlineData("Animals", "elephant", "head tail ear")]
    [InlineData("Animals", "giraffe", "head tail")]
    [InlineData("Animals", "bear", "head arm arm ear ear")]
    [InlineData("Myths", "dragon", "head tail wing wing")]
    [InlineData("Myths", "unicorn", "head tail")]
    [InlineData("Myths", "phoenix", "head tail tail tail wing wing")]
    [InlineData("Myths", "mermaid", "head tail")]
    [InlineData("MachinesSpaceDinos", "robot", "head arm arm")]
    [InlineData("MachinesSpaceDinos", "excavator", "arm")]
    [InlineData("MachinesSpaceDinos", "rocket", "fin fin fin fin")]
    [InlineData("MachinesSpaceDinos", "tyrannosaurus", "head tail arm")]
    [InlineData("MachinesSpaceDinos", "triceratops", "head tail")]
    [InlineData("NewYear", "snowman", "head arm arm")]
    [InlineData("NewYear", "reindeer", "head tail")]
    [InlineData("ButterflyColoring", "butterfly", "wing wing")]
    [InlineData("ButterflyColoring", "dragonfly", "wing wing")]
    [InlineData("TinyButterflyColoring", "bee", "wing wing")]
    [InlineData("FavoriteColoring", "owl", "wing wing")]
    [InlineData("DinoColoring", "tyrannosaurus", "head tail arm")]
    [InlineData("DinoColoring", "triceratops", "head tail")]
    [InlineData("DinoColoring", "diplodocus", "tail")]
    [InlineData("TinyColoring", "teddybear", "arm arm ear ear")]
    [InlineData("TinyColoring", "kitten", "tail ear ear")]
    [InlineData("TinyColoring", "puppy", "tail ear ear")]
    [InlineData("TinyColoring", "bunny", "tail ear ear")]
    [InlineData("FavoriteColoring", "fish", "tail fin fin")]
    public void Each_figure_has_its_painted_parts_and_its_clips_turn_them(string product, string card, string expected)
    {
        var model = Models(product).Single(m => m.Card == card).Model;
        var body = model.Find(FigureAnimator.BODY)!;
        // What remains after dropping the body, the whole figure and the legs is the list of
        // jointed parts that the expected string names.
        var parts = body.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.SceneObject)
            .Where(o => o.Name != card + "_body" && o.Name != card + "_figure" && !o.Name.Contains("_leg", StringComparison.Ordinal))
            .ToList();
        // Cuts off the card name and the character after it, then keeps letters up to the first
        // other character: for the card bear, a part called bear_arm2 gives arm.
        string Kind(string name) => new string(name[(card.Length + 1)..].TakeWhile(char.IsLetter).ToArray());
        // Both sides are sorted, so order is free but repeats count: "ear ear" needs exactly two
        // ears.
        Assert.Equal(expected.Split(' ').Order(), parts.Select(p => Kind(p.Name)).Order());

        var controller = model.GetComponent<Animator>()!.Controller!;
        // Only the first layer is read, and every state in it other than idle must turn the parts.
        // Such a state needs a clip, as a null one would throw below.
        var clips = controller.Layers[0].States.Where(st => st.Name != ModelAnimation.IDLE_STATE).Select(st => st.Clip!).ToList();
        foreach (var part in parts.Where(p => Kind(p.Name) != "fin"))
        {
            // Ancestry climbs from the part upwards, so it is reversed to give the topmost name
            // first. The model itself is left out, which matches how Pose looks up track paths
            // from the model.
            string path = string.Join("/", Ancestry(part, model).Reverse());
            foreach (var clip in clips)
            {
                // A second rotation track for the same path makes SingleOrDefault throw, so each
                // part has at most one per clip.
                var track = clip.Tracks.SingleOrDefault(t => t.Path == path && t.Property == AnimatedProperty.Rotation);
                Assert.True(track != null, $"{card}: {clip.Name} does not move {path}");
                var turns = Enumerable.Range(0, FRAMES_PER_CLIP).Select(f => track.Evaluate(clip.Length * f / (FRAMES_PER_CLIP - 1))).ToList();
                // W of a unit quaternion is the cosine of half the angle, so 0.9995 stands for a
                // turn of about 3.6 degrees from no rotation. The absolute value is needed because
                // q and -q are the same rotation. One sample beyond that angle is enough.
                Assert.True(turns.Any(q => MathF.Abs(q.W) < 0.9995f), $"{card}: {clip.Name} holds {path} still");
            }
        }
    }

    /// <summary>
    /// Yields names from the part up to, but not including, the model; it also stops at the top of
    /// the tree if the model is not an ancestor.
    /// </summary>
    private static IEnumerable<string> Ancestry(SceneObject part, SceneObject model)
    {
        for (var at = part; at != null && at != model; at = at.Parent)
        {
            yield return at.Name;
        }
    }

    /// <summary>The clip's pose at a time, written onto the model's objects as the animator would.</summary>
    private static void Pose(SceneObject model, AnimationClip clip, float time)
    {
        foreach (var track in clip.Tracks)
        {
            // An empty path means the model itself. A path that finds no object is skipped, and
            // properties without a track keep their present value, which is why callers reset the
            // pose first.
            var target = track.Path.Length == 0 ? model : model.Find(track.Path);
            if (target == null)
            {
                continue;
            }

            var v = track.Evaluate(time);
            switch (track.Property)
            {
                case AnimatedProperty.Position:
                    target.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.Rotation:
                    // An interpolated value need not have unit length, and a rotation that is not
                    // normalised would also scale the part and distort the distances measured
                    // afterwards.
                    target.Transform.LocalRotation = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
                    break;
                case AnimatedProperty.Scale:
                    target.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z);
                    break;
            }
        }
    }
}
