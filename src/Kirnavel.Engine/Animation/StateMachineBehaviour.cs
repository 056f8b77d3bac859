namespace Kirnavel.Engine.Animation;

/// <summary>
/// Code attached to a state of a controller. Each animator makes its own instance per state. Hooks: enter when the
/// state starts (at the start of a transition into it), update once per animator update while the state plays
/// (as source or destination of a transition too), exit when it ends (at the end of a transition out of it).
/// Named in content through the component registry.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo info, int layer)
    {
    }
}
