namespace Kirnavel.Engine.Animation;

/// <summary>One test of a transition; a transition fires only when all of its conditions hold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, int Value = 0)
{
    public bool Holds(int parameterValue) => Mode switch
    {
        AnimatorConditionMode.True => parameterValue != 0,
        AnimatorConditionMode.False => parameterValue == 0,
        AnimatorConditionMode.Equals => parameterValue == Value,
        AnimatorConditionMode.NotEquals => parameterValue != Value,
        AnimatorConditionMode.Greater => parameterValue > Value,
        AnimatorConditionMode.Less => parameterValue < Value,
        _ => false,
    };
}
