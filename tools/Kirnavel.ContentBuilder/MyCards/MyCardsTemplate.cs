using System.Numerics;
using Kirnavel.App.Behaviours;
using Kirnavel.App.Play;
using Kirnavel.ContentBuilder.Languages;
using Kirnavel.ContentBuilder.Models;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.ContentBuilder.MyCards;

/// <summary>
/// The game-view template of a my-cards bundle: the animals' view, one walking unit per card. Each figure has the
/// generic rig (idle, a hop on tap, a walk that bobs and sways, actions), a collider, a walking ground as big as its
/// card, and above its head a sign with its name.
/// </summary>
public static class MyCardsTemplate
{
    public static void Add(ContentBundleWriter writer, IReadOnlyList<MyCard> cards, string lang, float cardWidth)
    {
        var root = new SceneObject(MyCardsProduct.GAME_PREFAB_NAME);
        var view = root.AddComponent<AnimalsGameView>();
        var items = new List<BaseARItem>();
        foreach (var card in cards)
        {
            var target = new SceneObject(card.TargetName);
            target.SetParent(root);
            target.AddComponent<ImageTargetTrackable>().TargetName = card.TargetName;
            target.AddComponent<TargetEventSource>();
            var item = target.AddComponent<BaseARItem>();
            item.TargetType = TargetTypes.TargetAnimal;
            item.TargetName = card.TargetName;
            item.AugmentableObject = Model(writer, target, card, lang, cardWidth);
            items.Add(item);
        }

        view.ImageItems = items.ToArray();
        writer.AddTemplate(MyCardsProduct.GAME_PREFAB_NAME, root);
    }

    private static SceneObject Model(ContentBundleWriter writer, SceneObject target, MyCard card, string lang, float cardWidth)
    {
        var figure = card.Figure;
        var texture = writer.AddTexture(card.TargetName + "_art", figure.ArtPng);
        var material = new Material(card.TargetName + "_material") { MainTexture = texture, Unlit = true, BackColor = MyFigure.BackTone };
        writer.AddMaterial(material);
        writer.AddMesh(figure.Body, figure.Body.Name);
        var controller = FigureAnimator.AddRigged(writer, card.TargetName, figure.Height, FigureRig.Plain);

        var model = GameTemplateBuilder.TappableModel(target, figure.BoundsMin, figure.BoundsMax, controller, card.TargetName + "_action_sound", tapSoundPerLanguage: false);
        var walker = model.AddComponent<UnitGotoBehaviour>();
        walker.MoveSpeed = GameTemplateBuilder.WALK_SPEED;

        var body = new SceneObject(FigureAnimator.BODY);
        body.SetParent(model);
        var part = new SceneObject(figure.Body.Name);
        part.SetParent(body);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = figure.Body;
        renderer.Material = material;

        Sign(writer, model, card, lang, cardWidth, figure.BoundsMax.Y);

        // The ground units walk on: a thin collider as big as the card, so a tap on the card gives the point to walk to.
        var ground = new SceneObject("WalkArea");
        ground.SetParent(target);
        ground.Transform.LocalPosition = new Vector3(0, -0.0005f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(cardWidth, 0.001f, cardWidth);
        return model;
    }

    /// <summary>The card's name on a board above the figure's head, in the bundle's language.</summary>
    private static void Sign(ContentBundleWriter writer, SceneObject model, MyCard card, string lang, float cardWidth, float top)
    {
        var (board, stick, png) = DescriptionPanel.Make(card.TargetName, card.Name, Words.Get("phrase.hello").Format(lang, card.Name), cardWidth * 0.42f);
        var boardMaterial = new Material(card.TargetName + "_description_material") { Unlit = true, MainTexture = writer.AddTexture(card.TargetName + "_description_sign", png) };
        var stickMaterial = new Material(card.TargetName + "_description_stick_material") { Color = new Vector4(0.36f, 0.29f, 0.77f, 1f) };
        writer.AddMaterial(boardMaterial);
        writer.AddMaterial(stickMaterial);
        writer.AddMesh(board, board.Name);
        writer.AddMesh(stick, stick.Name);
        var panel = new SceneObject(FigureAnimator.DESCRIPTION);
        panel.SetParent(model);
        panel.Transform.LocalPosition = new Vector3(0, top * 1.02f, 0);
        foreach (var (mesh, mat) in new[] { (board, boardMaterial), (stick, stickMaterial) })
        {
            var piece = new SceneObject(mesh.Name);
            piece.SetParent(panel);
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = mat;
        }
    }
}
