/*
 * Runs play for cards whose items already hold their clips, so StartGame adds only the completion
 * callback to the base wiring. Found, lost and action events go to StandardViewSteps with the
 * visibleTargets list and the sound service. Found and lost events count only between StartGame
 * and StopGame.
 */
namespace Kirnavel.App.Play;

/// <summary>The alphabet cards: the standard play with every clip as the template authored it.</summary>
public sealed class AbcGameView : BaseGameView
{
    public override void InitView() => base.InitView();

    public override void StartGame()
    {
        base.StartGame();
        foreach (var item in ImageItems)
        {
            item.OnAnimationComplete = OnAnimationComplete;
        }
    }

    public override void StopGame()
    {
        // The base disposes the items first, while their components can still be reached; Destroy
        // then removes the view's own object.
        base.StopGame();
        SceneObject.Destroy();
    }

    public override void OnTargetFound(BaseARItem targetItem)
    {
        if (isStarted)
        {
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
