using Kirnavel.App.Core;

namespace Kirnavel.App.Play;

/// <summary>
/// The kindergarten shapes. Runs its own sound sequencing: the background loop pauses while an action sound plays
/// and stops for the story button; when an action or story sound ends, the first visible card's background starts
/// again from its beginning. Flat shapes say their name when found; each action of a solid has its own sound.
/// </summary>
public sealed class KinderGameView : BaseGameView
{
    public const string INIT_STATE = "Init";

    public override void InitView() => base.InitView();

    public override void OnActionSoundComplete() => RestartBackground();

    public override void OnStorySoundComplete() => RestartBackground();

    public override void StartGame()
    {
        base.StartGame();
        var model = mainApp.mainModel;
        var lang = model.CurrentUserData.Lang;
        foreach (var item in ImageItems)
        {
            item.StoryAudioClip = StandardViewSteps.Clip(this, item, item.TargetName + "_story_sound_" + lang);
            item.ActionAudioClip = StandardViewSteps.Clip(this, item, item.TargetName + "_action_sound_" + lang);
            if (item.TargetType == TargetTypes.Geom3d)
            {
                var actions = new List<AnimationActionInfo>();
                for (int n = 1; n <= item.MaxAnimationCount; n++)
                {
                    actions.Add(new AnimationActionInfo
                    {
                        Index = n,
                        AudioClip = StandardViewSteps.Clip(this, item, item.TargetName + "_" + n + "_action_sound_" + lang),
                    });
                }

                item.Actions = actions;
            }
        }
    }

    public override void StopGame()
    {
        base.StopGame();
        SceneObject.Destroy();
    }

    public override void OnTargetFound(BaseARItem targetItem)
    {
        if (!isStarted)
        {
            return;
        }

        StandardViewSteps.Register(visibleTargets, targetItem, () => base.OnTargetFound(targetItem));
        Sound.PlayBackgroundSound(targetItem.BackgroundAudioClip, targetItem.BackSoundVolumeValue, true);
        if (targetItem.TargetType == TargetTypes.Geom2d)
        {
            // The shape says its name over the background, which keeps playing.
            Sound.PlayActionSound(targetItem.InitAudioClip);
        }

        foreach (var item in visibleTargets)
        {
            if (ModelAnimation.Of(item) is { } animator)
            {
                animator.SetBool(ModelAnimation.WALK, false);
                animator.Play(IsShape(item) ? INIT_STATE : ModelAnimation.IDLE_STATE);
            }

            StandardViewSteps.StopWalking(item);
            StandardViewSteps.ActionOneWhenMany(item, visibleTargets.Count);
        }
    }

    public override void OnTargetLost(BaseARItem targetItem)
    {
        if (isStarted)
        {
            StandardViewSteps.TargetLost(visibleTargets, targetItem, Sound);
        }
    }

    /// <summary>The story keeps playing; each visible model takes its next action, and a clip pauses the background.</summary>
    public override void DoAction()
    {
        foreach (var item in visibleTargets)
        {
            if (item.MaxAnimationCount < 1)
            {
                continue;
            }

            int next = item.AnimationIndex + 1;
            item.AnimationIndex = next > item.MaxAnimationCount ? 1 : next;
            int action = item.AnimationIndex;
            var clip = item.ActionAudioClip;
            if (item.TargetType == TargetTypes.Geom3d)
            {
                // A solid whose list is shorter than its count (authored after the start) acts silently past the list.
                var info = item.AnimationIndex <= item.Actions.Count ? item.Actions[item.AnimationIndex - 1] : null;
                action = info?.Index ?? item.AnimationIndex;
                clip = info?.AudioClip;
            }

            ModelAnimation.Of(item)?.SetInteger(ModelAnimation.ACTION, action);
            if (clip != null && !clip.IsDestroyed)
            {
                Sound.PauseBackgroundSound();
                Sound.PlayActionSound(clip);
            }
        }
    }

    public override void DoPlayStorySound()
    {
        base.DoPlayStorySound();
        Sound.StopBackgroundSound();
    }

    private static bool IsShape(BaseARItem item) => item.TargetType is TargetTypes.Geom2d or TargetTypes.Geom3d;

    /// <summary>Always the first visible card's background, from its beginning; nothing once no card is visible or the view stopped.</summary>
    private void RestartBackground()
    {
        if (isStarted && visibleTargets.Count > 0)
        {
            var first = visibleTargets[0];
            Sound.PlayBackgroundSound(first.BackgroundAudioClip, first.BackSoundVolumeValue, true);
        }
    }
}
