using Kirnavel.App.Core;

namespace Kirnavel.App.Play;

/// <summary>The butterfly colouring pages: the standard play, clips by card name from the bundle.</summary>
public sealed class BFColoringGameView : BaseGameView
{
    public override void InitView() => base.InitView();

    public override void StartGame()
    {
        base.StartGame();
        StandardViewSteps.LoadStoryAndActionClips(mainApp.mainModel, ImageItems, OnAnimationComplete);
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

        visibleTargets.Add(targetItem);
        AppDefaults.ZOOM_VALUE = 0f;
        base.OnTargetFound(targetItem);
        Sound.PlayBackgroundSound(targetItem.BackgroundAudioClip, targetItem.BackSoundVolumeValue, true);
        StandardViewSteps.RestModels(visibleTargets);
    }

    /// <summary>Every channel goes quiet, also the background of the cards still visible, until the next found.</summary>
    public override void OnTargetLost(BaseARItem targetItem)
    {
        if (isStarted)
        {
            visibleTargets.Remove(targetItem);
            Sound.StopAllSounds();
        }
    }

    public override void DoAction()
    {
        Sound.StopStorySound();
        StandardViewSteps.AdvanceActions(visibleTargets, Sound);
    }

    public void OnAnimationComplete(BaseARItem currentItem) => StandardViewSteps.EndAction(currentItem, Sound);
}
