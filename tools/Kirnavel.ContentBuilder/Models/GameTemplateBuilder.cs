using System.Numerics;
using Kirnavel.App.Behaviours;
using Kirnavel.App.Play;
using Kirnavel.ContentBuilder.Art;
using Kirnavel.ContentBuilder.Audio;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentBuilder.Languages;
using Kirnavel.ContentBuilder.Products;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;
using Kirnavel.Tracking.Tracker;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// The game-view template of a product's bundle, under the catalogue's template name: the view at the root, one
/// target object per card (trackable, event source, item), and below it the card's model with its animator, its
/// collider and its tap reactions. The alphabet's models are letters with faces; the colouring sets' models are
/// their page subjects standing up from the page, dressed in the page.
/// </summary>
public static class GameTemplateBuilder
{
    /// <summary>Pixels of the page picture a colouring figure wears: the whole card, so the art stays sharp on the figure.</summary>
    private const int PAGE_TEXTURE = 1024;

    /// <summary>Walking speed of units at zoom 0, metres per second: a few seconds from one edge of a card to the other.</summary>
    public const float WALK_SPEED = 0.03f;

    private static readonly string[] Views =
    {
        "AbcGameView", "AnimalsGameView", "BFColoringGameView", "CDMGameView", "DinoColoringGameView", "FavoriteColoringGameView",
        "MythGameView", "NYGameView", "TTBFColoringGameView", "TTColoringGameView",
    };

    public static bool Supports(SampleProduct sample) => Views.Contains(sample.ViewName);

    /// <summary>Adds the template and its assets; <paramref name="clips"/> are the bundle's sounds by name.</summary>
    public static void Add(ContentBundleWriter writer, SampleProduct sample, CatalogueProduct entry, string lang, IReadOnlyDictionary<string, AudioClip> clips)
    {
        if (!Supports(sample))
        {
            throw new ArgumentException($"No game template is made for {sample.ViewName}.", nameof(sample));
        }

        float cardWidth = SheetPainter.PrintedWidthMetres;
        var root = new SceneObject(entry.GamePrefabName);
        var view = AddView(root, sample.ViewName);
        view.HasPlayStoryButton = sample.ViewName == "AbcGameView";
        bool letters = sample.ViewName == "AbcGameView";
        var shared = letters || sample.IsColouring ? FigureAnimator.Add(writer, cardWidth * 0.55f) : null;
        var face = letters ? LetterFigure.Materials() : null;
        if (face != null)
        {
            writer.AddMaterial(face.White);
            writer.AddMaterial(face.Dark);
            writer.AddMaterial(face.Feet);
        }

        var items = new List<BaseARItem>();
        for (int i = 0; i < sample.Cards.Count; i++)
        {
            var card = sample.Cards[i];
            var target = new SceneObject(card.TargetName);
            target.SetParent(root);
            target.AddComponent<ImageTargetTrackable>().TargetName = card.TargetName;
            target.AddComponent<TargetEventSource>();
            BaseARItem item = sample.IsColouring ? target.AddComponent<ColorARItem>() : target.AddComponent<BaseARItem>();
            item.TargetType = card.Kind;
            item.TargetName = card.TargetName;
            var names = ClipPlan.ItemClips(sample, card, lang);
            item.StoryAudioClip = Clip(clips, names.Story);
            item.ActionAudioClip = Clip(clips, names.Action);
            item.BackgroundAudioClip = Clip(clips, names.Background);
            item.WalkAudioClip = names.Walk is null ? null : Clip(clips, names.Walk);

            SceneObject model;
            if (sample.IsColouring || letters)
            {
                FigureParts parts;
                Vector3 onCard;
                IReadOnlyList<JointedPart> joints = Array.Empty<JointedPart>();
                if (sample.IsColouring)
                {
                    (parts, onCard, joints) = ColouringParts(writer, sample, card, lang, cardWidth);
                }
                else
                {
                    string letter = char.ToUpper(Words.Get(card.WordKey, lang)[0], System.Globalization.CultureInfo.InvariantCulture).ToString();
                    parts = LetterFigure.Make(card.TargetName, letter, i, face!, cardWidth);
                    onCard = Vector3.Zero;
                }

                // A figure with parts has clips of its own that move them.
                var controller = joints.Count == 0 ? shared! : FigureAnimator.AddRigged(writer, card.TargetName, parts.Height,
                    FigureRig.Plain with { Joints = joints.Select(j => RigJoint(j, parts.Main.Name + "/")).ToList() });
                model = Model(target, parts, onCard, controller, names);
                var figure = model.Find(FigureAnimator.BODY + "/" + parts.Main.Name)!;
                foreach (var joint in joints)
                {
                    writer.AddMesh(joint.Mesh, joint.Name);
                    Joint(joint.Parent == null ? figure : figure.Find(joint.Parent)!, joint.Name, joint.Mesh, parts.Main.Material, joint.Pivot, joint.Rest);
                }

                foreach (var (name, mesh, material) in parts.Parts)
                {
                    writer.AddMesh(mesh, name);
                    if (material != face?.White && material != face?.Dark && material != face?.Feet)
                    {
                        writer.AddMaterial(material);
                    }
                }

                if (item is ColorARItem colour)
                {
                    // The page capture renders the tracked page into its texture; the figure takes it once it is there.
                    var capture = new SceneObject("PageCapture");
                    capture.SetParent(target);
                    var camera = capture.AddComponent<RenderCamera>();
                    capture.AddComponent<TargetRegionCapture>();
                    // The figure's parts hang from it and wear the painted page as it does.
                    foreach (var painted in figure.GetComponentsInChildren<MeshRenderer>().Select(r => r.SceneObject))
                    {
                        painted.AddComponent<RCGetTexture>().RenderCamera = camera;
                    }

                    colour.MainMeshObject = figure;
                }
            }
            else
            {
                model = CutoutModel(writer, target, sample, card, lang, cardWidth, names);
            }

            item.AugmentableObject = model;
            if (card.Walks)
            {
                var walker = model.AddComponent<UnitGotoBehaviour>();
                walker.MoveSpeed = WALK_SPEED;
                WalkArea(target, cardWidth);
            }

            items.Add(item);
        }

        view.ImageItems = items.ToArray();
        writer.AddTemplate(entry.GamePrefabName, root);
    }

    private static BaseGameView AddView(SceneObject root, string viewName) => viewName switch
    {
        "AbcGameView" => root.AddComponent<AbcGameView>(),
        "BFColoringGameView" => root.AddComponent<BFColoringGameView>(),
        "DinoColoringGameView" => root.AddComponent<DinoColoringGameView>(),
        "FavoriteColoringGameView" => root.AddComponent<FavoriteColoringGameView>(),
        "AnimalsGameView" => root.AddComponent<AnimalsGameView>(),
        "CDMGameView" => root.AddComponent<CDMGameView>(),
        "MythGameView" => root.AddComponent<MythGameView>(),
        "NYGameView" => root.AddComponent<NYGameView>(),
        "TTBFColoringGameView" => root.AddComponent<TTBFColoringGameView>(),
        "TTColoringGameView" => root.AddComponent<TTColoringGameView>(),
        _ => throw new ArgumentException($"No game view is named {viewName}", nameof(viewName)),
    };

    private static AudioClip? Clip(IReadOnlyDictionary<string, AudioClip> clips, string name) => clips.TryGetValue(name, out var clip) ? clip : null;

    /// <summary>
    /// The ground units walk on: a thin collider as big as the card under the card's model, so a tap on the card
    /// (seen while the card is found) gives the point to walk to.
    /// </summary>
    private static void WalkArea(SceneObject target, float cardWidth)
    {
        var ground = new SceneObject("WalkArea");
        ground.SetParent(target);
        ground.Transform.LocalPosition = new Vector3(0, -0.0005f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(cardWidth, 0.001f, cardWidth);
    }

    /// <summary>
    /// The card's own subject as a cut-out wearing its art: legs that swing when it walks, a description panel on
    /// space models, a still pose for decorations, and for its kind the spin or turn the view expects.
    /// </summary>
    private static SceneObject CutoutModel(ContentBundleWriter writer, SceneObject target, SampleProduct sample, SampleCard card, string lang, float cardWidth,
        ClipPlan.ItemClipNames names)
    {
        bool cosmos = card.Kind == TargetTypes.TargetCosmos;
        bool still = sample.ViewName == "NYGameView" && card.Kind != TargetTypes.Walkable;
        var cutout = ArtFigure.Make(sample, card, cardWidth, legs: card.Walks);
        var texture = writer.AddTexture(card.TargetName + "_art", cutout.ArtPng);
        var material = InflatedMaterial.Make(card.TargetName + "_material", texture);
        writer.AddMaterial(material);
        writer.AddMesh(cutout.Body, cutout.Body.Name);
        foreach (var leg in cutout.Legs)
        {
            writer.AddMesh(leg.Mesh, leg.Name);
        }

        foreach (var joint in cutout.Joints)
        {
            writer.AddMesh(joint.Mesh, joint.Name);
        }

        var rig = new FigureRig(cutout.Legs.Select(l => (l.Name, l.Step)).ToList(), cutout.Facing, still,
            HasDescriptionParameter: sample.ViewName == "CDMGameView", DescriptionPanel: cosmos)
        {
            // Fins are fixed: they keep the turn they rest in.
            Joints = cutout.Joints.Where(j => j.Kind != FigurePart.Fin).Select(j => RigJoint(j, "")).ToList(),
        };
        var controller = FigureAnimator.AddRigged(writer, card.TargetName, cutout.Height, rig);
        var parts = new FigureParts(new[] { (cutout.Body.Name, cutout.Body, material) }, cutout.BoundsMin, cutout.BoundsMax);
        var model = Model(target, parts, Vector3.Zero, controller, names);
        var body = model.Find(FigureAnimator.BODY)!;
        var joints = cutout.Legs.Select(l => (l.Name, l.Mesh, At: l.Hip, Parent: (string?)null, Turn: Quaternion.Identity))
            .Concat(cutout.Joints.Select(j => (j.Name, j.Mesh, At: j.Pivot, j.Parent, Turn: j.Rest)));
        foreach (var (name, mesh, at, parent, rest) in joints)
        {
            Joint(parent == null ? body : body.Find(parent)!, name, mesh, material, at, rest);
        }

        if (cosmos)
        {
            // Space models spin when swiped (and slowly by themselves while two cards are shown) and hold up their name.
            SpinTuning.Apply(model.AddComponent<RigidBody>());
            model.AddComponent<DragObjectBehaviour>();
            string title = Words.Get(card.WordKey, lang);
            var (board, stick, png) = DescriptionPanel.Make(card.TargetName, title, Words.Get("phrase.hello").Format(lang, title), cardWidth * 0.6f);
            var boardMaterial = new Material(card.TargetName + "_description_material") { Unlit = true, MainTexture = writer.AddTexture(card.TargetName + "_description_sign", png) };
            var stickMaterial = new Material(card.TargetName + "_description_stick_material") { Color = new Vector4(0.36f, 0.29f, 0.77f, 1f) };
            writer.AddMaterial(boardMaterial);
            writer.AddMaterial(stickMaterial);
            writer.AddMesh(board, board.Name);
            writer.AddMesh(stick, stick.Name);
            var panel = new SceneObject(FigureAnimator.DESCRIPTION);
            panel.SetParent(model);
            // The stick rises from the top of the body straight above the model's middle.
            float reach = (cutout.BoundsMax.X - cutout.BoundsMin.X) * 0.06f;
            float top = cutout.Body.Vertices.Where(v => MathF.Abs(v.X) < reach).Select(v => v.Y).DefaultIfEmpty(cutout.BoundsMax.Y).Max();
            panel.Transform.LocalPosition = new Vector3(0, top * 0.97f, 0);
            foreach (var (mesh, mat) in new[] { (board, boardMaterial), (stick, stickMaterial) })
            {
                var part = new SceneObject(mesh.Name);
                part.SetParent(panel);
                var renderer = part.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material = mat;
            }
        }

        if (still)
        {
            // Decorations stay put; a drag turns them round to see their back.
            var turn = model.AddComponent<BasicObjectDragBehaviour>();
            turn.AllowAxisX = true;
        }

        return model;
    }

    /// <summary>What the clips need of a part, its path under the body starting with <paramref name="under"/>.</summary>
    private static FigureJoint RigJoint(JointedPart joint, string under) =>
        new(under + (joint.Parent == null ? joint.Name : joint.Parent + "/" + joint.Name), joint.Kind, joint.Reach, joint.Side) { Rest = joint.Rest };

    /// <summary>A jointed part on its pivot under its parent, wearing the figure's material.</summary>
    private static void Joint(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at, Quaternion rest)
    {
        var part = new SceneObject(name);
        part.SetParent(parent);
        part.Transform.LocalPosition = at;
        part.Transform.LocalRotation = rest;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }

    /// <summary>The page subject's figure and its parts, wearing the clean page until the camera's picture of the painted page arrives.</summary>
    private static (FigureParts, Vector3, IReadOnlyList<JointedPart>) ColouringParts(ContentBundleWriter writer, SampleProduct sample, SampleCard card, string lang,
        float cardWidth)
    {
        using var mask = new SKBitmap(new SKImageInfo(CardPainter.CARD_SIZE, CardPainter.CARD_SIZE, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var partsMask = new SKBitmap(new SKImageInfo(CardPainter.CARD_SIZE, CardPainter.CARD_SIZE, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var maskCanvas = new SKCanvas(mask))
        using (var partsCanvas = new SKCanvas(partsMask))
        {
            maskCanvas.Clear(SKColors.Transparent);
            partsCanvas.Clear(SKColors.Transparent);
            using var page = CardPainter.Paint(sample, card, lang, maskCanvas, partsCanvas);
            using var small = page.Resize(new SKImageInfo(PAGE_TEXTURE, PAGE_TEXTURE, SKColorType.Rgba8888, SKAlphaType.Premul), new SKSamplingOptions(SKCubicResampler.Mitchell));
            var texture = writer.AddTexture(card.TargetName + "_page", Png.Encode(small));
            // Paper-toned and lit: the clean page's white figure stands out from its white page; painted colours show through.
            var material = InflatedMaterial.Make(card.TargetName + "_page_material", texture, ColouringFigure.PAPER);
            return ColouringFigure.Make(card.TargetName, mask, partsMask, material, cardWidth);
        }
    }

    /// <summary>A card's model with its animator, a collider round its bounds, and a hop and a sound on a tap.</summary>
    internal static SceneObject TappableModel(SceneObject target, Vector3 boundsMin, Vector3 boundsMax, AnimatorController controller,
        string tapSound, bool tapSoundPerLanguage)
    {
        var model = new SceneObject("Model");
        model.SetParent(target);
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;
        var collider = model.AddComponent<BoxCollider>();
        collider.Center = (boundsMin + boundsMax) / 2f;
        collider.Size = boundsMax - boundsMin;
        var jump = model.AddComponent<PlayIntegerAnimationOnColliderClickBehaviour>();
        jump.currentAnimator = animator;
        jump.animationName = ModelAnimation.ACTION;
        jump.animationValue = 1;
        var sound = model.AddComponent<PlaySoundOnColliderClickBehaviour>();
        sound.soundName = tapSound;
        sound.isMultilang = tapSoundPerLanguage;
        return model;
    }

    /// <summary>Model (animator, collider, tap reactions) → Body (what the clips move) → the meshes.</summary>
    private static SceneObject Model(SceneObject target, FigureParts parts, Vector3 onCard, AnimatorController controller, ClipPlan.ItemClipNames names)
    {
        var model = TappableModel(target, parts.BoundsMin, parts.BoundsMax, controller, names.TapSound, names.TapSoundPerLanguage);
        model.Transform.LocalPosition = onCard;

        var body = new SceneObject(FigureAnimator.BODY);
        body.SetParent(model);
        foreach (var (name, mesh, material) in parts.Parts)
        {
            var part = new SceneObject(name);
            part.SetParent(body);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = material;
        }

        return model;
    }
}
