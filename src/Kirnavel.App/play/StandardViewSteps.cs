using Kirnavel.App.Core;
using Kirnavel.App.Sound;
using Kirnavel.Engine.Audio;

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

    /// <summary>Story "{target}_story_sound_{lang}" and action "{target}_action_sound" for every item, in array order.</summary>
    public static void LoadStoryAndActionClips(MainModel model, BaseARItem[] items, Action<BaseARItem> onAnimationComplete)
    {
        var lang = model.CurrentUserData.Lang;
        foreach (var item in items)
        {
            item.StoryAudioClip = Clip(model, item.TargetName + "_story_sound_" + lang);
            item.ActionAudioClip = Clip(model, item.TargetName + "_action_sound");
            item.OnAnimationComplete = onAnimationComplete;
        }
    }

    /// <summary>For every visible model, in list order: "Walk" off and "Idle" from its start.</summary>
    public static void RestModels(IReadOnlyList<BaseARItem> visible)
    {
        foreach (var item in visible)
        {
            if (ModelAnimation.Of(item) is { } animator)
            {
                animator.SetBool(ModelAnimation.WALK, false);
                animator.Play(ModelAnimation.IDLE_STATE);
            }
        }
    }

    /// <summary>Each visible model to its next action (1..MaxAnimationCount, round again), flagged, with its action sound.</summary>
    public static void AdvanceActions(IReadOnlyList<BaseARItem> visible, SoundService sound)
    {
        foreach (var item in visible)
        {
            int next = item.AnimationIndex + 1;
            item.AnimationIndex = next > item.MaxAnimationCount ? 1 : next;
            if (ModelAnimation.Of(item) is { } animator)
            {
                animator.SetInteger(ModelAnimation.ACTION, item.AnimationIndex);
                animator.SetBool(ModelAnimation.IS_ACTION, true);
            }

            sound.PlayActionSound(item.ActionAudioClip);
        }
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
        visible.Add(item);
        AppDefaults.ZOOM_VALUE = 0f;
        baseFound();
        sound.PlayBackgroundSound(item.BackgroundAudioClip, item.BackSoundVolumeValue, true);
        RestModels(visible);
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
