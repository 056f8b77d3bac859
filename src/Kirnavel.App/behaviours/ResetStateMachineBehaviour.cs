using Kirnavel.App.Play;
using Kirnavel.Engine.Animation;

namespace Kirnavel.App.Behaviours;

/// <summary>
/// On an action state of a model's controller: the action plays once (its "Action" value is taken back to 0, and a
/// repeat of the same value while it plays is cancelled), and when the state ends the model's card item is told.
/// </summary>
public sealed class ResetStateMachineBehaviour : StateMachineBehaviour
{
    private int firstActionParamValue;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
        firstActionParamValue = animator.GetInteger(ModelAnimation.ACTION);
        animator.SetInteger(ModelAnimation.ACTION, 0);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
        if (animator.GetInteger(ModelAnimation.ACTION) == firstActionParamValue)
        {
            animator.SetInteger(ModelAnimation.ACTION, 0);
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer)
    {
        if (animator.SceneObject.GetComponentInParent<BaseARItem>() is { } item)
        {
            item.OnAnimationComplete?.Invoke(item);
        }
    }
}
