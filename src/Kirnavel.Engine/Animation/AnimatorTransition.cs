namespace Kirnavel.Engine.Animation;

/// <summary>
/// A move to another state of the same layer. It fires when all conditions hold and, with an exit time, once the
/// source state's normalized time has reached <see cref="ExitTime"/>. The two states blend over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination) => Destination = destination;

    public string Destination { get; set; }

    public List<AnimatorCondition> Conditions { get; } = new();

    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state (1 = one length of its clip) from which the transition may fire.</summary>
    public float ExitTime { get; set; }

    /// <summary>Blend length in seconds; 0 switches at once.</summary>
    public float Duration { get; set; }

    /// <summary>For any-state transitions: whether the destination may be entered again while it is the current state.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, int value = 0)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, value));
        return this;
    }

    public AnimatorTransition AfterExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition Blend(float seconds)
    {
        Duration = seconds;
        return this;
    }
}
