/*
 * Opens the bundles of six built products and checks that each game template is wired as its view
 * expects: clips, animator states, behaviours, leg and head parts, and the description sign.
 * SixProductsBuild supplies the built folder, and the tests only read from it. Open leads from a
 * product name to its bundle and template; from there the tests go through the view's ImageItems
 * to a card's AugmentableObject, and on to its animator or meshes. Nothing is played: motion is
 * judged from the keys stored in the clips.
 */
using Kirnavel.App.Behaviours;
using Kirnavel.App.Content;
using Kirnavel.App.Play;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentBuilder.Models;
using Kirnavel.ContentBuilder.Products;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.ContentBuilder.Tests.Models;

public class SixProductTemplateTests : IClassFixture<SixProductsBuild>
{
    /// <summary>
    /// Story clips and multilingual tap sounds get their suffix from this constant, while the
    /// inline rows spell theirs out as "_en"; a change of language has to reach both.
    /// </summary>
    private const string L = SixProductsBuild.LANG;
    private readonly SixProductsBuild build;

    public SixProductTemplateTests(SixProductsBuild build) => this.build = build;

    /// <summary>
    /// The catalogue entry gives the prefab name and the build folder gives the bundle path. Single
    /// throws when the product is missing from the catalogue or listed twice.
    /// </summary>
    private (ContentBundle Bundle, SceneObject Template) Open(string product)
    {
        var entry = CatalogueSource.Products(CatalogueSource.BuiltInJson()).Single(p => p.ProductName == product);
        var bundle = ContentBundle.Open(ContentLayout.Bundle(build.Folder.Path, product, L), ContentTypes.Registry)!;
        return (bundle, bundle.LoadAsset<SceneObject>(entry.GamePrefabName)!);
    }

    /// <summary>
    /// Per product: its view, and per card the clips the view loads (story, action, background, walking; "-" for
    /// none), whether the model walks, spins with a description, or stays still and turns by drag.
    /// </summary>
    [Theory]
    [InlineData("Animals", "AnimalsGameView", "lion", "lion_action_sound", "animals_back_sound_en", "lion_walk_sound", "walks")]
    [InlineData("MachinesSpaceDinos", "CDMGameView", "robot", "mech_action_sound", "mech_back_sound_en", "mech_walk_sound", "walks")]
    [InlineData("MachinesSpaceDinos", "CDMGameView", "planet", "planet_tap_sound", "cosmos_back_sound_en", "-", "spins")]
    [InlineData("MachinesSpaceDinos", "CDMGameView", "rocket", "rocket_tap_sound", "cosmos_back_sound_en", "-", "spins")]
    [InlineData("MachinesSpaceDinos", "CDMGameView", "triceratops", "triceratops_action_sound", "dino_back_sound_en", "triceratops_walk_sound", "walks")]
    [InlineData("Myths", "MythGameView", "dragon", "dragon_action_sound", "myth_back_sound_en", "dragon_walk_sound", "walks")]
    [InlineData("NewYear", "NYGameView", "reindeer", "reindeer_action_sound", "ny_back_sound_en", "reindeer_walk_sound", "walks")]
    [InlineData("NewYear", "NYGameView", "firtree", "firtree_action_sound", "ny_back_sound_en", "-", "still")]
    [InlineData("TinyButterflyColoring", "TTBFColoringGameView", "teddybear", "teddybear_action_sound_en", "ttbfcoloring_back_sound_en", "-", "colours")]
    [InlineData("TinyColoring", "TTColoringGameView", "teddybear", "teddybear_action_sound_en", "ttcoloring_back_sound_en", "-", "colours")]
    [InlineData("TinyColoring", "TTColoringGameView", "puppy", "puppy_action_sound", "ttcoloring_back_sound_en", "-", "colours")]
    public void Each_card_has_the_clips_its_view_loads_and_the_behaviours_its_kind_needs(string product, string view, string card, string action, string background,
        string walk, string does)
    {
        var (bundle, template) = Open(product);
        var gameView = template.GetComponent<BaseGameView>()!;
        Assert.Equal(view, ContentTypes.Registry.NameOf(gameView.GetType()));
        Assert.False(gameView.HasPlayStoryButton);
        var sample = SampleProducts.Find(product)!;
        // Sequence equality covers order as well as content, so the view's items must follow the
        // sample's cards one for one.
        Assert.Equal(sample.Cards.Select(c => c.TargetName), gameView.ImageItems.Select(i => i.TargetName));
        var item = gameView.ImageItems.Single(i => i.TargetName == card);
        Assert.Equal(sample.Cards.Single(c => c.TargetName == card).Kind, item.TargetType);
        // Only the story clip's name can be derived from the card. The others come from the row
        // because they may be shared by a kind: the robot uses mech_action_sound. A "-" adds no
        // walking clip to the search.
        foreach (var name in new[] { $"{card}_story_sound_{L}", action, background }.Concat(walk == "-" ? Array.Empty<string>() : new[] { walk }))
        {
            Assert.True(bundle.Contains(name), $"{product} lacks the clip {name}");
        }

        // Being in the bundle is not enough; the item itself must refer to these clips. A missing
        // walking clip is turned into "-" to match the row, whereas a missing action or background
        // clip stays null and fails.
        Assert.Equal((action, background, walk), (item.ActionAudioClip?.Name, item.BackgroundAudioClip?.Name, item.WalkAudioClip?.Name ?? "-"));
        var model = item.AugmentableObject!;
        var animator = model.GetComponent<Animator>()!;
        var parameters = animator.Controller!.Parameters.Select(p => p.Name).ToList();
        // The first argument is the superset, so the controller must have these three parameters
        // and may have more.
        Assert.Subset(parameters.ToHashSet(), new HashSet<string> { "Walk", "Action", "IsAction" });
        // The parameter goes with the view, not the card: the robot's controller has it too,
        // although only spinning models carry a description object.
        Assert.Equal(view == "CDMGameView", parameters.Contains("HasDescription"));
        var states = animator.Controller.Layers[0].States;
        Assert.Equal(new[] { "Idle", "Walk", "Action1", "Action2", "Action3" }, states.Select(s => s.Name));
        // Skipping Idle and Walk leaves the three action states, and each must hold exactly one
        // behaviour, the resetting one.
        Assert.All(states.Skip(2), s => Assert.Equal(new[] { typeof(ResetStateMachineBehaviour) }, s.Behaviours));

        var tap = model.GetComponent<PlaySoundOnColliderClickBehaviour>()!;
        // A multilingual tap sound is stored by its base name, and the language suffix is added
        // before the lookup.
        Assert.True(bundle.Contains(tap.isMultilang ? tap.soundName + "_" + L : tap.soundName), $"{card}'s tap sound {tap.soundName}");

        var walker = model.GetComponent<UnitGotoBehaviour>();
        Assert.Equal(does == "walks", walker != null);
        // The walking area is looked up under the card's own scene object, not under the model
        // that walks in it.
        Assert.Equal(does == "walks", target(item).Find("WalkArea")?.GetComponent<BoxCollider>() != null);
        Assert.Equal(does == "spins", model.GetComponent<DragObjectBehaviour>() != null && model.GetComponent<RigidBody>() != null);
        Assert.Equal(does == "spins", model.Find(FigureAnimator.DESCRIPTION) != null);
        // The pattern is false both when the behaviour is absent and when it does not allow the X
        // axis.
        Assert.Equal(does == "still", model.GetComponent<BasicObjectDragBehaviour>() is { AllowAxisX: true });
        // Rows marked "colours" need an item of the colouring type with its main mesh object
        // already assigned.
        Assert.Equal(does == "colours", item is ColorARItem { MainMeshObject: not null });
        if (walker != null)
        {
            Assert.Equal(GameTemplateBuilder.WALK_SPEED, walker.MoveSpeed);
        }

        static SceneObject target(BaseARItem i) => i.SceneObject;
    }

    [Theory]
    [InlineData("Animals", "lion", 4)]
    [InlineData("Animals", "elephant", 4)]
    [InlineData("Animals", "giraffe", 4)]
    [InlineData("MachinesSpaceDinos", "robot", 2)]
    [InlineData("MachinesSpaceDinos", "triceratops", 4)]
    [InlineData("Myths", "unicorn", 4)]
    [InlineData("NewYear", "reindeer", 4)]
    public void A_walking_figure_s_legs_swing_in_turn_from_the_hip(string product, string card, int legs)
    {
        var (_, template) = Open(product);
        var model = template.GetComponent<BaseGameView>()!.ImageItems.Single(i => i.TargetName == card).AugmentableObject!;
        var body = model.Find(FigureAnimator.BODY)!;
        // Legs are recognised by "_leg" in the names of the body's direct children, so renaming
        // those parts changes the count.
        var legObjects = body.Children.Where(c => c.Name.Contains("_leg", StringComparison.Ordinal)).ToList();
        Assert.Equal(legs, legObjects.Count);

        // Hips sit at the top of each leg, just above the ground, left to right.
        var bodyMesh = body.Children.Single(c => c.Name == card + "_body").GetComponent<MeshRenderer>()!.Mesh!;
        // With a body 1 high whose top is at 1, hips must lie between 0.08 and 0.7.
        Assert.All(legObjects, l => Assert.InRange(l.Transform.LocalPosition.Y, bodyMesh.BoundsSize.Y * 0.08f, bodyMesh.BoundsMax.Y * 0.7f));
        // Children must already be stored left to right. The swing check below relies on it, since
        // it treats neighbours in the list as neighbours on the figure.
        Assert.Equal(legObjects.OrderBy(l => l.Transform.LocalPosition.X), legObjects);

        // The walk turns neighbouring legs opposite ways at the same moment.
        var walk = model.GetComponent<Animator>()!.Controller!.Layers[0].States.Single(s => s.Name == "Walk").Clip!;
        // Track paths start at the body's name, and Single demands exactly one rotation track for
        // each leg.
        var swings = legObjects.Select(l => walk.Tracks.Single(t => t.Path == FigureAnimator.BODY + "/" + l.Name && t.Property == AnimatedProperty.Rotation)).ToList();
        for (int i = 0; i + 1 < swings.Count; i++)
        {
            var a = Rotation(swings[i].Keys[0]);
            var b = Rotation(swings[i + 1].Keys[0]);
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them, so 0.99 asks for about 16 degrees. Legs at +10 and −10 degrees give 0.985 and
            // pass. The absolute value is needed because q and −q are the same rotation.
            Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(a, b)) < 0.99f, $"legs {i} and {i + 1} of {card} swing together");
        }
    }

    [Theory]
    [InlineData("Animals", "bear", true)]
    [InlineData("Animals", "giraffe", true)]
    [InlineData("MachinesSpaceDinos", "robot", true)]
    [InlineData("Myths", "unicorn", true)]
    [InlineData("Animals", "lion", true)]
    [InlineData("Myths", "dragon", true)]
    [InlineData("MachinesSpaceDinos", "excavator", false)]
    public void A_figure_with_a_head_has_it_as_a_part_that_tilts_about_its_neck_at_rest_walking_and_in_its_wiggle(string product, string card, bool neck)
    {
        var (_, template) = Open(product);
        var model = template.GetComponent<BaseGameView>()!.ImageItems.Single(i => i.TargetName == card).AugmentableObject!;
        var head = model.Find(FigureAnimator.BODY + "/" + card + "_head");
        Assert.Equal(neck, head != null);
        // A figure without a head, such as the excavator, has nothing further to check.
        if (head == null)
        {
            return;
        }

        // The neck is in the figure's upper half, and the head stands above it.
        var body = model.Find(FigureAnimator.BODY + "/" + card + "_body")!.GetComponent<MeshRenderer>()!.Mesh!;
        // The head object's origin is the neck it turns about, so its local height is compared
        // with the body's top. The upper limit lets the neck sit slightly above the body mesh.
        Assert.InRange(head.Transform.LocalPosition.Y, body.BoundsMax.Y * 0.35f, body.BoundsMax.Y * 1.05f);
        Assert.True(head.GetComponent<MeshRenderer>()!.Mesh!.BoundsMax.Y > 0);
        var states = model.GetComponent<Animator>()!.Controller!.Layers[0].States;
        foreach (var state in new[] { "Idle", "Walk", "Action2" })
        {
            // No property is named here, so the head may have only one track in each of these
            // clips.
            var track = states.Single(s => s.Name == state).Clip!.Tracks.Single(t => t.Path == FigureAnimator.BODY + "/" + head.Name);
            // For a turn about Z this component is the sine of half the angle: 5 degrees gives
            // 0.044 and passes, 4 degrees gives 0.035 and does not. Either direction counts.
            Assert.Contains(track.Keys, k => MathF.Abs(Rotation(k).Z) > 0.04f);
        }
    }

    /// <summary>
    /// Keys hold a rotation as the four quaternion components in X, Y, Z, W order.
    /// </summary>
    private static System.Numerics.Quaternion Rotation(AnimationKey key) => new(key.Value.X, key.Value.Y, key.Value.Z, key.Value.W);

    [Fact]
    public void A_space_model_s_sign_is_folded_away_until_its_description_is_on()
    {
        var (_, template) = Open("MachinesSpaceDinos");
        var model = template.GetComponent<BaseGameView>()!.ImageItems.Single(i => i.TargetName == "planet").AugmentableObject!;
        var controller = model.GetComponent<Animator>()!.Controller!;
        var layer = controller.Layers.Single(l => l.Name == "Description");
        Assert.Equal("Hidden", layer.StartState!.Name);
        var hidden = layer.FindState("Hidden")!;
        var shown = layer.FindState("Shown")!;
        // Single inside the pattern requires the parameter to be the transition's only condition,
        // so nothing else can delay the change.
        Assert.Contains(hidden.Transitions, t => t.Destination == "Shown" && t.Conditions.Single() is { Parameter: "HasDescription", Mode: AnimatorConditionMode.True });
        Assert.Contains(shown.Transitions, t => t.Destination == "Hidden" && t.Conditions.Single() is { Parameter: "HasDescription", Mode: AnimatorConditionMode.False });
        // Every hidden key must be near zero, but for the shown clip only the last key is tested,
        // which leaves it free to unfold from nothing to full size.
        Assert.True(hidden.Clip!.Tracks.Single().Keys.All(k => k.Value.X < 0.01f));
        Assert.Equal(1f, shown.Clip!.Tracks.Single().Keys[^1].Value.X, 3);
        Assert.All(new[] { hidden, shown }, s => Assert.Equal(FigureAnimator.DESCRIPTION, s.Clip!.Tracks.Single().Path));
    }

    /// <summary>A spinning model shows its sign from behind half the time: the back face maps the picture mirrored, so the words read.</summary>
    [Fact]
    public void A_space_model_s_sign_reads_the_right_way_round_from_the_back_too()
    {
        var (_, template) = Open("MachinesSpaceDinos");
        var model = template.GetComponent<BaseGameView>()!.ImageItems.Single(i => i.TargetName == "planet").AugmentableObject!;
        var board = model.Find(FigureAnimator.DESCRIPTION)!.Children.Single(c => c.Name == "planet_description").GetComponent<MeshRenderer>()!.Mesh!;

        // Left to right along the face the picture runs from u 0 to 1: on the front seen from the front, on the back
        // seen from behind, where left and right swap (so u falls with x).
        float Slope(float facing)
        {
            // Facing is 1 for the front and −1 for the back; the 0.99 limit drops the vertices of
            // the board's edges.
            var face = Enumerable.Range(0, board.Vertices.Length).Where(i => board.Normals[i].Z * facing > 0.99f).ToList();
            // The leftmost and rightmost vertices give u per unit of x. A face from x = −0.1 to
            // 0.1 with u running from 0 to 1 has slope 5, and its mirrored back −5.
            var (left, right) = (face.MinBy(i => board.Vertices[i].X), face.MaxBy(i => board.Vertices[i].X));
            return (board.Uvs[right].X - board.Uvs[left].X) / (board.Vertices[right].X - board.Vertices[left].X);
        }

        Assert.True(Slope(1) > 0, "the front reads backwards");
        Assert.True(Slope(-1) < 0, "the back shows the words mirrored");
        // Equal and opposite slopes mean the picture is mirrored on the back without being
        // stretched.
        Assert.Equal(Slope(1), -Slope(-1), 3);
    }
}
