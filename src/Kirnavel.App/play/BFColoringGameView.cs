/*
 * Runs play for colouring cards whose clips are looked up at each start, with the visibleTargets
 * list and the sound service handed to StandardViewSteps on every found, lost and action event.
 * Found and lost events are ignored unless the game is started.
 */
namespace Kirnavel.App.Play;

/// <summary>The butterfly colouring pages: the standard play, clips by card name from the bundle.</summary>
public sealed class BFColoringGameView : BaseGameView
{
    public override void InitView() => base.InitView();

    public override void StartGame()
    {
        base.StartGame();
        StandardViewSteps.LoadStoryAndActionClips(this, ImageItems, OnAnimationComplete);
    }

    public override void StopGame()
    {
        // Items drop their listeners and trackables before the view's object goes.
        base.StopGame();
        SceneObject.Destroy();
    }

    public override void OnTargetFound(BaseARItem targetItem)
    {
        if (isStarted)
        {
            // The base step goes along as a callback; it plays the story only when the view has no
            // story button.
            StandardViewSteps.TargetFound(visibleTargets, targetItem, () => base.OnTargetFound(targetItem), Sound);
        }
    }

    public override void OnTargetLost(BaseARItem targetItem)
    {
        if (isStarted)
        {
            StandardViewSteps.TargetLost(visibleTargets, targetItem, Sound);
        }
    }

    public override void DoAction() => StandardViewSteps.Action(visibleTargets, Sound);

    public void OnAnimationComplete(BaseARItem currentItem) => StandardViewSteps.EndAction(currentItem, Sound);
}
