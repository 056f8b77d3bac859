using System.Numerics;
using Kirnavel.App.Behaviours;
using Kirnavel.App.Play;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.TestSupport;

/// <summary>
/// Game-view templates built the way product content is: the view at the root, one target object per card with
/// its trackable, event source and item, the model below it with an animator and a collider. Every clip the views
/// look up by name is in the bundle ("{card}_story_sound_en", "{card}_action_sound", "{card}_action_sound_en" and
/// the shared <see cref="SHARED_CLIPS"/>); the items also carry clips of their own from the template
/// ("{card}_template_story", "{card}_template_action", "back_loop").
/// </summary>
public static class GameTemplates
{
    public const float STORY_SECONDS = 2f;
    public const float ACTION_SOUND_SECONDS = 3f;
    public const float ACTION_SECONDS = 0.5f;
    public const float BACK_VOLUME = 0.3f;

    /// <summary>The clips some views load for every card of a kind, whatever the card.</summary>
    public static readonly string[] SHARED_CLIPS =
    {
        "animals_back_sound_en", "mech_back_sound_en", "dino_back_sound_en", "cosmos_back_sound_en", "mech_action_sound", "mech_walk_sound",
    };

    /// <summary>A card's target object under the view's root: its trackable, event source and item.</summary>
    public static BaseARItem AddTarget(SceneObject root, string card)
    {
        var target = new SceneObject(card);
        target.SetParent(root);
        target.AddComponent<ImageTargetTrackable>().TargetName = card;
        target.AddComponent<TargetEventSource>();
        var item = target.AddComponent<BaseARItem>();
        item.TargetName = card;
        return item;
    }

    public static AudioClip Silence(string name, float seconds) => AudioClip.FromMono(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>States Idle, Walk, Action1..3 (each resetting "Action"), entered from any state when "Action" names them.</summary>
    public static AnimatorController Controller(ContentBundleWriter writer)
    {
        var controller = new AnimatorController("model_animator").AddBool("Walk").AddInt("Action").AddBool("IsAction").AddBool("HasDescription");
        var layer = controller.AddLayer("Base");
        layer.DefaultState = "Idle";
        var idle = layer.AddState("Idle", Clip(writer, "idle", 1f, true, 5f));
        idle.AddTransition("Walk").When("Walk", AnimatorConditionMode.True);
        var walk = layer.AddState("Walk", Clip(writer, "walk", 0.6f, true, 15f));
        walk.AddTransition("Idle").When("Walk", AnimatorConditionMode.False);
        for (int n = 1; n <= 3; n++)
        {
            var action = layer.AddState("Action" + n, Clip(writer, "action" + n, ACTION_SECONDS, false, 30f * n));
            action.AddBehaviour<ResetStateMachineBehaviour>();
            action.AddTransition("Idle").AfterExitTime(1f);
            layer.AddAnyStateTransition("Action" + n).When("Action", AnimatorConditionMode.Equals, n);
        }

        writer.AddAnimatorController(controller);
        return controller;
    }

    /// <summary>Writes the view template named <paramref name="templateName"/> with one card per name, and the clips.</summary>
    public static void AddView<TView>(ContentBundleWriter writer, string templateName, bool hasStoryButton, IReadOnlyList<string> cards,
        Action<string, SceneObject>? decorateModel = null, IReadOnlyCollection<string>? withoutBundleClips = null)
        where TView : BaseGameView, new()
    {
        var controller = Controller(writer);
        var back = Silence("back_loop", 5f);
        writer.AddAudio(back);
        foreach (var name in SHARED_CLIPS)
        {
            writer.AddAudio(Silence(name, 5f));
        }
        var root = new SceneObject(templateName);
        root.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        var view = root.AddComponent<TView>();
        view.HasPlayStoryButton = hasStoryButton;
        var items = new List<BaseARItem>();
        foreach (var card in cards)
        {
            if (withoutBundleClips?.Contains(card) != true)
            {
                writer.AddAudio(Silence(card + "_story_sound_en", STORY_SECONDS));
                writer.AddAudio(Silence(card + "_action_sound", ACTION_SOUND_SECONDS));
                writer.AddAudio(Silence(card + "_action_sound_en", ACTION_SOUND_SECONDS));
            }

            var templateStory = Silence(card + "_template_story", STORY_SECONDS);
            var templateAction = Silence(card + "_template_action", ACTION_SOUND_SECONDS);
            writer.AddAudio(templateStory);
            writer.AddAudio(templateAction);

            var item = AddTarget(root, card);
            var target = item.SceneObject;
            item.StoryAudioClip = templateStory;
            item.ActionAudioClip = templateAction;
            item.BackgroundAudioClip = back;
            item.BackSoundVolumeValue = BACK_VOLUME;

            var model = new SceneObject("Model");
            model.SetParent(target);
            model.Transform.LocalScale = new Vector3(0.5f);
            model.AddComponent<Animator>().Controller = controller;
            model.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
            new SceneObject("Body").SetParent(model);
            item.AugmentableObject = model;
            decorateModel?.Invoke(card, model);
            items.Add(item);
        }

        view.ImageItems = items.ToArray();
        writer.AddTemplate(templateName, root);
    }

    private static AnimationClip Clip(ContentBundleWriter writer, string name, float length, bool loop, float degrees)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.AddTrack("Body", AnimatedProperty.Rotation,
            AnimationKey.Of(0f, Quaternion.Identity),
            AnimationKey.Of(length / 2f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f)),
            AnimationKey.Of(length, Quaternion.Identity));
        writer.AddAnimationClip(clip);
        return clip;
    }
}
