namespace Kirnavel.Engine.Animation;

/// <summary>A state of a layer: the clip it plays at a speed, its outgoing transitions and the behaviours attached to it.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name) => Name = name;

    public string Name { get; set; }

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Checked in order; the first that can fire wins.</summary>
    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Behaviour types; every animator makes its own instance of each.</summary>
    public List<Type> Behaviours { get; } = new();

    /// <summary>Seconds of one pass of the state; a state without a clip counts as one second.</summary>
    public float Length => Clip is { Length: > 0f } clip ? clip.Length : 1f;

    public AnimatorTransition AddTransition(string destination)
    {
        var transition = new AnimatorTransition(destination);
        Transitions.Add(transition);
        return transition;
    }

    public AnimatorState AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        Behaviours.Add(typeof(T));
        return this;
    }
}
