using Kirnavel.App.Behaviours;
using Kirnavel.App.Core;
using Kirnavel.App.Sound;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Play;

/// <summary>
/// The steps most product views share, each written once: loading clips by name, bringing the visible models to
/// rest, advancing the actions and ending one. The views call them in their own order.
/// </summary>
internal static class StandardViewSteps
{
    /// <summary>The named clip of the product's bundle; a name the bundle lacks gives no clip, which plays nothing.</summary>
    public static AudioClip? Clip(MainModel model, string name) =>
        model.CurrentAssetBundle?.LoadAsset<AudioClip>(name);

    /// <summary>As <see cref="Clip(MainModel, string)"/>; a clip the bundle lacks is logged with the product and the card it is for.</summary>
    public static AudioClip? Clip(BaseGameView view, BaseARItem item, string name)
    {
        var bundle = view.GetMainApp().mainModel.CurrentAssetBundle;
        if (bundle?.KindOf(name) == null)
        {
            Log.Warning($"{view.ProductName}: the clip '{name}' of card '{item.TargetName}' is missing from the content bundle; that sound stays silent.");
            return null;
        }

        return bundle.LoadAsset<AudioClip>(name);
    }

    /// <summary>Logs each item among <paramref name="items"/> whose model lacks a <typeparamref name="T"/>; play goes on without it.</summary>
    public static void ExpectOnModels<T>(BaseGameView view, IEnumerable<BaseARItem> items, string without) where T : class
    {
        foreach (var item in items)
        {
            if (item.AugmentableObject == null)
            {
                Log.Warning($"{view.ProductName}: card '{item.TargetName}' ('{item.SceneObject.Path}') has no model; it is missing from play.");
            }
            else if (OnModel<T>(item) == null)
            {
                Log.Warning($"{view.ProductName}: the model '{item.AugmentableObject.Path}' of card '{item.TargetName}' is missing its {typeof(T).Name}; {without}.");
            }
        }
    }

    /// <summary>A component on the card's model itself, else the first below it.</summary>
    public static T? OnModel<T>(BaseARItem item) where T : class =>
        item.AugmentableObject is { } model ? model.GetComponent<T>() ?? model.GetComponentInChildren<T>(includeInactive: true) : null;

    /// <summary>Stops the walk of the card's unit, if it has one.</summary>
    public static void StopWalking(BaseARItem item)
    {
        if (OnModel<UnitGotoBehaviour>(item) is { } unit)
        {
            unit.IsMove = false;
        }
    }

    /// <summary>With two or more cards visible every model is asked for its first action.</summary>
    public static void ActionOneWhenMany(BaseARItem item, int visibleCount)
    {
        if (visibleCount >= 2 && ModelAnimation.Of(item) is { } animator)
        {
            animator.SetInteger(ModelAnimation.ACTION, 1);
        }
    }

    /// <summary>"Walk" off and, where asked, "Idle" from its start.</summary>
    public static void Rest(BaseARItem item, bool restartIdle = true)
    {
        if (ModelAnimation.Of(item) is { } animator)
        {
            animator.SetBool(ModelAnimation.WALK, false);
            if (restartIdle)
            {
                animator.Play(ModelAnimation.IDLE_STATE);
            }
        }
    }

    /// <summary>Steps 1 to 4 of every found: register the card, zoom back to 0, then the base story rule.</summary>
    public static void Register(List<BaseARItem> visible, BaseARItem item, Action baseFound)
    {
        visible.Add(item);
        AppDefaults.ZOOM_VALUE = 0f;
        baseFound();
    }

    /// <summary>Story "{target}_story_sound_{lang}" and action "{target}_action_sound" for every item, in array order; missing clips are logged.</summary>
    public static void LoadStoryAndActionClips(BaseGameView view, BaseARItem[] items, Action<BaseARItem> onAnimationComplete)
    {
        var lang = view.GetMainApp().mainModel.CurrentUserData.Lang;
        foreach (var item in items)
        {
            item.StoryAudioClip = Clip(view, item, item.TargetName + "_story_sound_" + lang);
            item.ActionAudioClip = Clip(view, item, item.TargetName + "_action_sound");
            item.OnAnimationComplete = onAnimationComplete;
        }
    }

    /// <summary>
    /// As <see cref="LoadStoryAndActionClips"/>, but a teddy bear's
    /// action clip speaks: "{target}_action_sound_{lang}". Missing clips are logged.
    /// </summary>
    public static void LoadTeddyBearClips(BaseGameView view, BaseARItem[] items, Action<BaseARItem> onAnimationComplete)
    {
        var lang = view.GetMainApp().mainModel.CurrentUserData.Lang;
        foreach (var item in items)
        {
            item.StoryAudioClip = Clip(view, item, item.TargetName + "_story_sound_" + lang);
            var action = item.TargetType == TargetTypes.TeddyBear ? item.TargetName + "_action_sound_" + lang : item.TargetName + "_action_sound";
            item.ActionAudioClip = Clip(view, item, action);
            item.OnAnimationComplete = onAnimationComplete;
        }
    }

    /// <summary>For every visible model, in list order: "Walk" off and "Idle" from its start.</summary>
    public static void RestModels(IReadOnlyList<BaseARItem> visible)
    {
        foreach (var item in visible)
        {
            Rest(item);
        }
    }

    /// <summary>Each visible model to its next action (1..MaxAnimationCount, round again), flagged, with its action sound.</summary>
    public static void AdvanceActions(IReadOnlyList<BaseARItem> visible, SoundService sound, bool flagAction = true)
    {
        foreach (var item in visible)
        {
            AdvanceAction(item, sound, flagAction);
        }
    }

    /// <summary>One model to its next action with its sound; flagged "IsAction" where the view asks for it.</summary>
    public static void AdvanceAction(BaseARItem item, SoundService sound, bool flagAction = true)
    {
        int next = item.AnimationIndex + 1;
        item.AnimationIndex = next > item.MaxAnimationCount ? 1 : next;
        if (ModelAnimation.Of(item) is { } animator)
        {
            animator.SetInteger(ModelAnimation.ACTION, item.AnimationIndex);
            if (flagAction)
            {
                animator.SetBool(ModelAnimation.IS_ACTION, true);
            }
        }

        sound.PlayActionSound(item.ActionAudioClip);
    }

    /// <summary>An action that ends while its card is found clears the flag and silences the action channel.</summary>
    public static void EndAction(BaseARItem item, SoundService sound)
    {
        if (ModelAnimation.Of(item) is { } animator && animator.GetBool(ModelAnimation.IS_ACTION) && item.IsAugmentedActive)
        {
            animator.SetBool(ModelAnimation.IS_ACTION, false);
            sound.StopActionSound();
        }
    }

    /// <summary>
    /// The standard found: register the card, zoom back to 0, the base story rule (<paramref name="baseFound"/>),
    /// the card's background loop, and every visible model to rest.
    /// </summary>
    public static void TargetFound(List<BaseARItem> visible, BaseARItem item, Action baseFound, SoundService sound)
    {
        Register(visible, item, baseFound);
        sound.PlayBackgroundSound(item.BackgroundAudioClip, item.BackSoundVolumeValue, true);
        RestModels(visible);
    }

    /// <summary>
    /// The found of the views whose models walk: register the card, its background loop at
    /// <paramref name="backVolume"/>, and every visible model that <paramref name="walks"/> (all by default) stops
    /// walking, rests and, with two or more cards in view, greets the others with its first action.
    /// </summary>
    public static void WalkersFound(List<BaseARItem> visible, BaseARItem item, Action baseFound, SoundService sound, float backVolume,
        Func<BaseARItem, bool>? walks = null, bool restartIdle = true)
    {
        Register(visible, item, baseFound);
        sound.PlayBackgroundSound(item.BackgroundAudioClip, backVolume, true);
        foreach (var each in visible.Where(walks ?? (_ => true)))
        {
            StopWalking(each);
            Rest(each, restartIdle);
            ActionOneWhenMany(each, visible.Count);
        }
    }

    /// <summary>Every channel goes quiet, also the background of the cards still visible, until the next found.</summary>
    public static void TargetLost(List<BaseARItem> visible, BaseARItem item, SoundService sound)
    {
        visible.Remove(item);
        sound.StopAllSounds();
    }

    /// <summary>The standard action button: the story stops and every visible model plays its next action.</summary>
    public static void Action(IReadOnlyList<BaseARItem> visible, SoundService sound)
    {
        sound.StopStorySound();
        AdvanceActions(visible, sound);
    }
}
