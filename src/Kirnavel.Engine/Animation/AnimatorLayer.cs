namespace Kirnavel.Engine.Animation;

/// <summary>
/// An independent state machine of a controller. Layers are evaluated in order; a later layer overrides the
/// transform properties its current states animate.
/// </summary>
public sealed class AnimatorLayer
{
    public AnimatorLayer(string name) => Name = name;

    public string Name { get; set; }

    /// <summary>The state the layer starts in; null means the first state.</summary>
    public string? DefaultState { get; set; }

    public List<AnimatorState> States { get; } = new();

    /// <summary>Transitions that may leave whichever state is current; checked before the current state's own.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        var state = new AnimatorState(name) { Clip = clip, Speed = speed };
        States.Add(state);
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var transition = new AnimatorTransition(destination);
        AnyStateTransitions.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(string name) => States.FirstOrDefault(s => s.Name == name);

    public AnimatorState? StartState => DefaultState is { } name ? FindState(name) : States.FirstOrDefault();
}
