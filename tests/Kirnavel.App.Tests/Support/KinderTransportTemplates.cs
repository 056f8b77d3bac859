/*
 * Writes game-view templates, with the clips and animator controller they use, into a content
 * bundle. AddKinder and AddTransport follow the same path: Controller builds one animator
 * controller for the whole template, Card builds the object tree of each card, and the finished
 * items go to the view before the root is added as a template. Some clips are assigned to an item
 * directly, while others are only written to the bundle under a name made from the card's.
 */
using System.Numerics;
using Kirnavel.App.Behaviours;
using Kirnavel.App.Play;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Scene;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.App.Tests.Support;

/// <summary>
/// Game-view templates of the kindergarten and transport sets, built as their content is. Every card has its own
/// background loop in the template ("{card}_back"), so a test can tell whose background plays; the kindergarten's
/// bundle holds "{card}_story_sound_en", "{card}_action_sound_en" and the solids' "{card}_{n}_action_sound_en",
/// the flat shapes' intro "{card}_init" comes with the template; the vehicles carry a vehicle controller.
/// </summary>
public static class KinderTransportTemplates
{
    public const float STORY_SECONDS = 2f;
    public const float ACTION_SECONDS = 1f;
    public const float INIT_SECONDS = 1.5f;
    /// <summary>
    /// Longer than the other three together (2 + 1 + 1.5 = 4.5 s), so a background is still within
    /// its first pass after a card's intro, story and one action have played in turn.
    /// </summary>
    public const float BACK_SECONDS = 8f;
    public const float CAR_SPEED = 0.002f;

    public static void AddKinder(ContentBundleWriter writer, string templateName, bool hasStoryButton, params (string Name, TargetTypes Kind)[] cards) =>
        AddKinder(writer, templateName, hasStoryButton, Array.Empty<string>(), cards);

    /// <summary>As above, with the named clips left out of the bundle.</summary>
    public static void AddKinder(ContentBundleWriter writer, string templateName, bool hasStoryButton, string[] missingClips,
        params (string Name, TargetTypes Kind)[] cards)
    {
        // Only the story and action clips pass through this filter. The "_init" and "_back" clips
        // are written regardless, since items refer to them directly, so naming those in
        // missingClips has no effect.
        void AddAudio(AudioClip clip)
        {
            if (!missingClips.Contains(clip.Name))
            {
                writer.AddAudio(clip);
            }
        }

        // One controller serves all the cards, so its clips, whose names are fixed, are written
        // once per template.
        var controller = Controller(writer, "Init");
        var root = new SceneObject(templateName);
        var view = root.AddComponent<KinderGameView>();
        view.HasPlayStoryButton = hasStoryButton;
        var items = new List<BaseARItem>();
        foreach (var (name, kind) in cards)
        {
            AddAudio(GameTemplates.Silence(name + "_story_sound_en", STORY_SECONDS));
            AddAudio(GameTemplates.Silence(name + "_action_sound_en", ACTION_SECONDS));
            // A solid gets three numbered clips besides the plain one: a card "cube" has
            // "cube_action_sound_en" and "cube_1_action_sound_en" to "cube_3_action_sound_en". The
            // numbers match the states Action1 to Action3.
            if (kind == TargetTypes.Geom3d)
            {
                for (int n = 1; n <= 3; n++)
                {
                    AddAudio(GameTemplates.Silence($"{name}_{n}_action_sound_en", ACTION_SECONDS));
                }
            }

            var item = Card(writer, root, name, kind, controller);
            var init = GameTemplates.Silence(name + "_init", INIT_SECONDS);
            writer.AddAudio(init);
            // The item holds the same clip instance that was written to the bundle.
            item.InitAudioClip = init;
            items.Add(item);
        }

        // Items keep the order of the cards argument.
        view.ImageItems = items.ToArray();
        writer.AddTemplate(templateName, root);
    }

    /// <summary>Vehicles (driveable cards) with a vehicle controller unless <c>Controller</c> is false; an action clip from the template.</summary>
    public static void AddTransport(ContentBundleWriter writer, string templateName, params (string Name, TargetTypes Kind, bool Controller)[] cards)
    {
        // Null leaves out the start state, so these models have only Idle, Walk and the three
        // actions.
        var controller = Controller(writer, null);
        var root = new SceneObject(templateName);
        var view = root.AddComponent<TransportGameView>();
        var items = new List<BaseARItem>();
        foreach (var (name, kind, withController) in cards)
        {
            writer.AddAudio(GameTemplates.Silence(name + "_story_sound_en", STORY_SECONDS));
            var item = Card(writer, root, name, kind, controller);
            // This name has no "_sound_en" ending, unlike the kindergarten's action clips; the
            // item gets the clip by reference.
            var action = GameTemplates.Silence(name + "_action", ACTION_SECONDS);
            writer.AddAudio(action);
            item.ActionAudioClip = action;
            if (withController)
            {
                // Card has already set AugmentableObject to the Model object, so the vehicle
                // controller sits beside the Animator there. With Controller false the card still
                // animates but has no CarUserController1.
                var car = item.AugmentableObject!.AddComponent<CarUserController1>();
                car.Speed = CAR_SPEED;
            }

            items.Add(item);
        }

        view.ImageItems = items.ToArray();
        writer.AddTemplate(templateName, root);
    }

    /// <summary>Target (trackable, event source, item with its own background) → Road → Model (animator) → Body.</summary>
    private static BaseARItem Card(ContentBundleWriter writer, SceneObject root, string name, TargetTypes kind, AnimatorController controller)
    {
        // The background clip is named after the card and written here, so both kinds of template
        // get one per card without their callers adding it.
        var back = GameTemplates.Silence(name + "_back", BACK_SECONDS);
        writer.AddAudio(back);
        var item = GameTemplates.AddTarget(root, name);
        var target = item.SceneObject;
        item.TargetType = kind;
        item.BackgroundAudioClip = back;
        var road = new SceneObject("Road");
        road.SetParent(target);
        var model = new SceneObject("Model");
        model.SetParent(road);
        // The offset from Road is not zero, so a model's starting place can be told from its
        // parent's origin.
        model.Transform.LocalPosition = new Vector3(0.01f, 0f, 0.02f);
        model.AddComponent<Animator>().Controller = controller;
        // The name must stay "Body", because the track in Clip addresses its object by that name.
        new SceneObject("Body").SetParent(model);
        item.AugmentableObject = model;
        return item;
    }

    /// <summary>Idle (and the shapes' start state), Walk while "Walk", Action1..3 from any state when "Action" names them.</summary>
    private static AnimatorController Controller(ContentBundleWriter writer, string? startState)
    {
        var controller = new AnimatorController("model_animator").AddBool("Walk").AddInt("Action").AddBool("IsAction");
        var layer = controller.AddLayer("Base");
        // Idle is the default even when a start state is given. No transition leads into that
        // state, so it has to be played directly, after which it goes on to Idle.
        layer.DefaultState = "Idle";
        var idle = layer.AddState("Idle", Clip(writer, "idle", 1f, true));
        if (startState != null)
        {
            layer.AddState(startState, Clip(writer, "init", 1f, false)).AddTransition("Idle").AfterExitTime(1f);
        }

        idle.AddTransition("Walk").When("Walk", AnimatorConditionMode.True);
        layer.AddState("Walk", Clip(writer, "walk", 0.6f, true)).AddTransition("Idle").When("Walk", AnimatorConditionMode.False);
        for (int n = 1; n <= 3; n++)
        {
            var action = layer.AddState("Action" + n, Clip(writer, "action" + n, 0.5f, false));
            action.AddBehaviour<ResetStateMachineBehaviour>();
            action.AddTransition("Idle").AfterExitTime(1f);
            // Setting "Action" to 2 enters Action2 from whichever state is current; 0, or a number
            // above 3, matches no transition.
            layer.AddAnyStateTransition("Action" + n).When("Action", AnimatorConditionMode.Equals, n);
        }

        writer.AddAnimatorController(controller);
        return controller;
    }

    private static AnimationClip Clip(ContentBundleWriter writer, string name, float length, bool loop)
    {
        var clip = new AnimationClip(name, length, loop);
        // Both keys hold zero, so the clip gives Body a track of the full length without moving
        // it: "walk" has keys at 0 and 0.6 s.
        clip.AddTrack("Body", AnimatedProperty.Position, AnimationKey.Of(0f, Vector3.Zero), AnimationKey.Of(length, Vector3.Zero));
        writer.AddAnimationClip(clip);
        return clip;
    }
}
