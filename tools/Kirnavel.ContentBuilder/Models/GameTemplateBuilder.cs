using System.Numerics;
using Kirnavel.App.Behaviours;
using Kirnavel.App.Play;
using Kirnavel.ContentBuilder.Art;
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

    public static bool Supports(SampleProduct sample) => sample.ViewName is "AbcGameView" or "BFColoringGameView" or "DinoColoringGameView" or "FavoriteColoringGameView";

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
        var controller = FigureAnimator.Add(writer, cardWidth * 0.55f);
        var face = sample.IsColouring ? null : LetterFigure.Materials();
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
            item.StoryAudioClip = Clip(clips, $"{card.TargetName}_story_sound_{lang}");
            item.ActionAudioClip = Clip(clips, $"{card.TargetName}_action_sound");
            item.BackgroundAudioClip = Clip(clips, $"{sample.SoundKey}_back_sound_{lang}");

            FigureParts parts;
            Vector3 onCard;
            if (sample.IsColouring)
            {
                (parts, onCard) = ColouringParts(writer, sample, card, lang, cardWidth);
            }
            else
            {
                string letter = char.ToUpper(Words.Get(card.WordKey, lang)[0], System.Globalization.CultureInfo.InvariantCulture).ToString();
                parts = LetterFigure.Make(card.TargetName, letter, i, face!, cardWidth);
                onCard = Vector3.Zero;
            }

            var model = Model(target, parts, onCard, controller, card);
            item.AugmentableObject = model;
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
                var figure = model.Find(FigureAnimator.BODY + "/" + parts.Main.Name)!;
                figure.AddComponent<RCGetTexture>().RenderCamera = camera;
                colour.MainMeshObject = figure;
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
        _ => root.AddComponent<FavoriteColoringGameView>(),
    };

    private static AudioClip? Clip(IReadOnlyDictionary<string, AudioClip> clips, string name) => clips.TryGetValue(name, out var clip) ? clip : null;

    /// <summary>The page subject's figure, wearing the clean page until the camera's picture of the painted page arrives.</summary>
    private static (FigureParts, Vector3) ColouringParts(ContentBundleWriter writer, SampleProduct sample, SampleCard card, string lang, float cardWidth)
    {
        using var mask = new SKBitmap(new SKImageInfo(CardPainter.CARD_SIZE, CardPainter.CARD_SIZE, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var maskCanvas = new SKCanvas(mask))
        {
            maskCanvas.Clear(SKColors.Transparent);
            using var page = CardPainter.Paint(sample, card, lang, maskCanvas);
            using var small = page.Resize(new SKImageInfo(PAGE_TEXTURE, PAGE_TEXTURE, SKColorType.Rgba8888, SKAlphaType.Premul), new SKSamplingOptions(SKCubicResampler.Mitchell));
            var texture = writer.AddTexture(card.TargetName + "_page", Png.Encode(small));
            // Unlit: the colours the child painted show as they are on the page.
            var material = new Material(card.TargetName + "_page_material") { Unlit = true };
            material.MainTexture = texture;
            return ColouringFigure.Make(card.TargetName, mask, material, cardWidth);
        }
    }

    /// <summary>Model (animator, collider, tap reactions) → Body (what the clips move) → the meshes.</summary>
    private static SceneObject Model(SceneObject target, FigureParts parts, Vector3 onCard, AnimatorController controller, SampleCard card)
    {
        var model = new SceneObject("Model");
        model.SetParent(target);
        model.Transform.LocalPosition = onCard;
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;
        var collider = model.AddComponent<BoxCollider>();
        collider.Center = (parts.BoundsMin + parts.BoundsMax) / 2f;
        collider.Size = parts.BoundsMax - parts.BoundsMin;
        var jump = model.AddComponent<PlayIntegerAnimationOnColliderClickBehaviour>();
        jump.currentAnimator = animator;
        jump.animationName = ModelAnimation.ACTION;
        jump.animationValue = 1;
        model.AddComponent<PlaySoundOnColliderClickBehaviour>().soundName = card.TargetName + "_action_sound";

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
