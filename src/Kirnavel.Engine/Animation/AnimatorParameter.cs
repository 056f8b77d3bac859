namespace Kirnavel.Engine.Animation;

/// <summary>A named bool or integer of a controller; every animator starts with its default.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type, int defaultValue = 0)
    {
        Name = name;
        Type = type;
        DefaultValue = type == AnimatorParameterType.Bool ? (defaultValue != 0 ? 1 : 0) : defaultValue;
    }

    public string Name { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>The starting value; for a bool 1 is true and 0 false.</summary>
    public int DefaultValue { get; }
}
