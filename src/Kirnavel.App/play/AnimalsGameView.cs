namespace Kirnavel.App.Play;

/// <summary>
/// The animals: one shared background loop at a fixed low volume, units that walk where the child taps, and actions
/// that play over the story without holding up walking.
/// </summary>
public sealed class AnimalsGameView : BaseGameView
{
    private const float BACK_VOLUME = 0.2f;

    public override void InitView() => base.InitView();

    public override void StartGame()
    {
        base.StartGame();
        var lang = mainApp.mainModel.CurrentUserData.Lang;
        foreach (var item in ImageItems)
        {
            item.StoryAudioClip = StandardViewSteps.Clip(this, item, item.TargetName + "_story_sound_" + lang);
            item.BackgroundAudioClip = StandardViewSteps.Clip(this, item, "animals_back_sound_" + lang);
            item.ActionAudioClip = StandardViewSteps.Clip(this, item, item.TargetName + "_action_sound");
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
            StandardViewSteps.WalkersFound(visibleTargets, targetItem, () => base.OnTargetFound(targetItem), Sound, BACK_VOLUME, restartIdle: false);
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
