namespace Kirnavel.Engine.Animation;

/// <summary>
/// Where a layer is in a state: its name, the layer, the normalized time (1 per pass of the clip; it keeps growing
/// past 1, counting loops), the state's length in seconds and its speed.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, int Layer, float NormalizedTime, float Length, float Speed)
{
    public bool IsName(string name) => Name == name;
}
