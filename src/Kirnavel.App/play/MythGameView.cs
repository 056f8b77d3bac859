namespace Kirnavel.App.Play;

/// <summary>
/// The mythical creatures: each card's story from the bundle, everything else as the template authored it; the
/// creatures walk where the child taps and act over the story.
/// </summary>
public sealed class MythGameView : BaseGameView
{
    public override void InitView() => base.InitView();

    public override void StartGame()
    {
        base.StartGame();
        var lang = mainApp.mainModel.CurrentUserData.Lang;
        foreach (var item in ImageItems)
        {
            item.StoryAudioClip = StandardViewSteps.Clip(this, item, item.TargetName + "_story_sound_" + lang);
        }

        StandardViewSteps.ExpectOnModels<Behaviours.UnitGotoBehaviour>(this, ImageItems, "it cannot walk");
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
            StandardViewSteps.WalkersFound(visibleTargets, targetItem, () => base.OnTargetFound(targetItem), Sound, targetItem.BackSoundVolumeValue);
        }
    }

    public override void OnTargetLost(BaseARItem targetItem)
    {
        if (isStarted)
        {
            StandardViewSteps.TargetLost(visibleTargets, targetItem, Sound);
        }
    }

    /// <summary>The story goes on under the actions, and no action flag holds up walking.</summary>
    public override void DoAction() => StandardViewSteps.AdvanceActions(visibleTargets, Sound, flagAction: false);
}
