using System.Numerics;
using Kirnavel.App.Behaviours;
using Kirnavel.App.Play;
using Kirnavel.ContentBuilder.Art;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentBuilder.Products;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// The game-view templates of the kindergarten shapes and the vehicles: the view at the root, one target per card
/// (trackable, event source, item), and the card's toy model with its animator, collider and tap reactions. The
/// shapes' items carry their intro clip and background; the vehicles' models stand on a "Road" object turned so
/// that joystick up drives towards the card's top edge, the driveable ones with a vehicle controller.
/// </summary>
public static class ToyTemplateBuilder
{
    /// <summary>Metres a vehicle drives in one physics step (50 a second): 6 cm a second, a card's width in about a second and a half.</summary>
    public const float DRIVE_SPEED = 0.0012f;

    /// <summary>Turn-rate factor: 100 degrees a second, so at full lock it turns a circle smaller than its card.</summary>
    public const float DRIVE_STEER = 2f;

    public static bool Supports(SampleProduct sample) => sample.ViewName is "KinderGameView" or "TransportGameView";

    public static void Add(ContentBundleWriter writer, SampleProduct sample, CatalogueProduct entry, string lang, IReadOnlyDictionary<string, AudioClip> clips)
    {
        if (!Supports(sample))
        {
            throw new ArgumentException($"No toy template is made for {sample.ViewName}.", nameof(sample));
        }

        bool vehicles = sample.ViewName == "TransportGameView";
        float cardWidth = SheetPainter.PrintedWidthMetres;
        var root = new SceneObject(entry.GamePrefabName);
        BaseGameView view = vehicles ? root.AddComponent<TransportGameView>() : root.AddComponent<KinderGameView>();
        // The shapes say their names when found, so their stories wait for the book button.
        view.HasPlayStoryButton = !vehicles;
        var controller = vehicles ? ToyAnimator.AddVehicles(writer, cardWidth * 0.2f, flies: false) : ToyAnimator.AddShapes(writer, cardWidth * 0.5f);
        var planeController = vehicles ? ToyAnimator.AddVehicles(writer, cardWidth * 0.2f, flies: true) : controller;
        var face = LetterFigure.Materials();
        var shared = VehicleFigure.Materials(face);
        var assets = new AssetSet(writer);
        foreach (var material in vehicles ? shared.All : new[] { face.White, face.Dark, face.Feet })
        {
            assets.Material(material);
        }

        var items = new List<BaseARItem>();
        for (int i = 0; i < sample.Cards.Count; i++)
        {
            var card = sample.Cards[i];
            var target = new SceneObject(card.TargetName);
            target.SetParent(root);
            target.AddComponent<ImageTargetTrackable>().TargetName = card.TargetName;
            target.AddComponent<TargetEventSource>();
            var item = target.AddComponent<BaseARItem>();
            item.TargetType = card.Kind;
            item.TargetName = card.TargetName;
            item.BackgroundAudioClip = Clip(clips, $"{sample.SoundKey}_back_sound_{lang}");
            item.MaxAnimationCount = ToyAnimator.ACTIONS;

            SceneObject model;
            if (vehicles)
            {
                item.ActionAudioClip = Clip(clips, $"{card.TargetName}_action_sound");
                item.WalkAudioClip = Clip(clips, $"{card.TargetName}_drive_sound");
                // Heading 0 is the road's +z: turned half round, that is the card's top edge, away from a camera
                // at the card's foot. The vehicle starts facing the card's right edge, showing its side.
                var road = new SceneObject("Road");
                road.SetParent(target);
                road.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                var parts = VehicleFigure.Make(card.TargetName, shared, cardWidth);
                bool flies = parts.Any(p => p.Name == VehicleFigure.PROPELLER);
                model = Model(road, parts, flies ? planeController : controller, assets, card.TargetName + "_action_sound", false);
                model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
                if (card.Kind == TargetTypes.Ddriveable)
                {
                    var car = model.AddComponent<CarUserController1>();
                    car.Speed = DRIVE_SPEED;
                    car.Steer = DRIVE_STEER;
                }
            }
            else
            {
                item.InitAudioClip = Clip(clips, $"{card.TargetName}_init_sound_{lang}");
                model = Model(target, ShapeFigure.Make(card.TargetName, i, face, cardWidth), controller, assets, card.TargetName + "_action_sound", true);
            }

            item.AugmentableObject = model;
            items.Add(item);
        }

        view.ImageItems = items.ToArray();
        writer.AddTemplate(entry.GamePrefabName, root);
    }

    private static AudioClip? Clip(IReadOnlyDictionary<string, AudioClip> clips, string name) => clips.TryGetValue(name, out var clip) ? clip : null;

    /// <summary>Model (animator, collider, tap reactions) → Body (what the clips move) → the parts, each on its own spot.</summary>
    private static SceneObject Model(SceneObject parent, IReadOnlyList<ToyPart> parts, AnimatorController controller, AssetSet assets,
        string tapSound, bool tapSoundPerLanguage)
    {
        var model = new SceneObject("Model");
        model.SetParent(parent);
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;
        var body = new SceneObject(ToyAnimator.BODY);
        body.SetParent(model);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var placed = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var part in parts)
        {
            int slash = part.Name.LastIndexOf('/');
            var owner = slash < 0 ? body : placed[part.Name[..slash]];
            var obj = new SceneObject(slash < 0 ? part.Name : part.Name[(slash + 1)..]);
            obj.SetParent(owner);
            obj.Transform.LocalPosition = part.At;
            obj.Transform.LocalRotation = part.Turn;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = assets.Mesh(part.Mesh);
            renderer.Material = assets.Material(part.Material);
            placed[part.Name] = obj;
            var offset = owner == body ? part.At : placed[part.Name[..slash]].Transform.LocalPosition + part.At;
            foreach (var corner in Corners(part.Mesh.BoundsMin, part.Mesh.BoundsMax))
            {
                var at = Vector3.Transform(corner, part.Turn) + offset;
                min = Vector3.Min(min, at);
                max = Vector3.Max(max, at);
            }
        }

        var collider = model.AddComponent<BoxCollider>();
        collider.Center = (min + max) / 2f;
        collider.Size = max - min;
        var hop = model.AddComponent<PlayIntegerAnimationOnColliderClickBehaviour>();
        hop.currentAnimator = animator;
        hop.animationName = ModelAnimation.ACTION;
        hop.animationValue = 1;
        var sound = model.AddComponent<PlaySoundOnColliderClickBehaviour>();
        sound.soundName = tapSound;
        sound.isMultilang = tapSoundPerLanguage;
        return model;
    }

    private static IEnumerable<Vector3> Corners(Vector3 min, Vector3 max)
    {
        for (int i = 0; i < 8; i++)
        {
            yield return new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        }
    }

    /// <summary>Meshes and materials added to the bundle once each, however many parts share them.</summary>
    private sealed class AssetSet(ContentBundleWriter writer)
    {
        private readonly HashSet<object> added = new(ReferenceEqualityComparer.Instance);

        public Mesh Mesh(Mesh mesh)
        {
            if (added.Add(mesh))
            {
                writer.AddMesh(mesh, mesh.Name);
            }

            return mesh;
        }

        public Material Material(Material material)
        {
            if (added.Add(material))
            {
                writer.AddMaterial(material);
            }

            return material;
        }
    }
}
