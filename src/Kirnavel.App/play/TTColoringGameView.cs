/*
 * Leaves clip loading, found, lost and actions to StandardViewSteps, handing it visibleTargets and
 * the sound service. An action raises IsAction on the visible models, and OnAnimationComplete,
 * attached to each item in StartGame, clears it.
 */
namespace Kirnavel.App.Play;

/// <summary>The teddy-bear colouring pages: the standard play; the teddy bear's action speaks, so its clip is per language.</summary>
public sealed class TTColoringGameView : BaseGameView
{
    public override void InitView() => base.InitView();

    public override void StartGame()
    {
        base.StartGame();
        StandardViewSteps.LoadTeddyBearClips(this, ImageItems, OnAnimationComplete);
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
            // The base call goes in as a delegate, so it runs after the card is registered and
            // before its background starts.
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
