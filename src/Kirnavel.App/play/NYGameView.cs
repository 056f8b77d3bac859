/*
 * Gives each card its clips at the start, then tracks the visible cards in visibleTargets as they
 * are found and lost. An action sets IsAction on the visible figures' models, and
 * OnAnimationComplete clears it again. Found and lost are ignored while isStarted is false.
 */
namespace Kirnavel.App.Play;

/// <summary>
/// The New Year set: figures that walk and act (kind <see cref="TargetTypes.Walkable"/>) among decorations that
/// stay still; only the figures are reset on a found and take part in actions.
/// </summary>
public sealed class NYGameView : BaseGameView
{
    public override void InitView() => base.InitView();

    public override void StartGame()
    {
        base.StartGame();
        var lang = mainApp.mainModel.CurrentUserData.Lang;
        foreach (var item in ImageItems)
        {
            item.StoryAudioClip = StandardViewSteps.Clip(this, item, item.TargetName + "_story_sound_" + lang);
            item.ActionAudioClip = StandardViewSteps.Clip(this, item, item.TargetName + "_action_sound");
            item.OnAnimationComplete = OnAnimationComplete;
        }

        StandardViewSteps.ExpectOnModels<Behaviours.UnitGotoBehaviour>(this, ImageItems.Where(IsWalkable), "it cannot walk");
    }

    public override void StopGame()
    {
        base.StopGame();
        SceneObject.Destroy();
    }

    public override void OnTargetFound(BaseARItem targetItem)
    {
        if (isStarted)
        {
            // Decorations still count towards the cards in view: one figure beside one decoration
            // makes two, so the figure is sent to action 1.
            StandardViewSteps.WalkersFound(visibleTargets, targetItem, () => base.OnTargetFound(targetItem), Sound, targetItem.BackSoundVolumeValue, IsWalkable);
        }
    }

    public override void OnTargetLost(BaseARItem targetItem)
    {
        if (isStarted)
        {
            StandardViewSteps.TargetLost(visibleTargets, targetItem, Sound);
        }
    }

    public override void DoAction()
    {
        Sound.StopStorySound();
        // A figure at index 3 with MaxAnimationCount 3 would reach 4, so it wraps to 1.
        StandardViewSteps.AdvanceActions(visibleTargets.Where(IsWalkable).ToList(), Sound);
    }

    /// <summary>
    /// Acts only while IsAction is set and IsAugmentedActive holds; the action sound then stops
    /// too.
    /// </summary>
    public void OnAnimationComplete(BaseARItem currentItem) => StandardViewSteps.EndAction(currentItem, Sound);

    private static bool IsWalkable(BaseARItem item) => item.TargetType == TargetTypes.Walkable;
}
