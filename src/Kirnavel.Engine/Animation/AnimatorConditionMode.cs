namespace Kirnavel.Engine.Animation;

/// <summary>How a condition tests its parameter: bools with True/False, integers against the condition's value.</summary>
public enum AnimatorConditionMode
{
    True,
    False,
    Equals,
    NotEquals,
    Greater,
    Less,
}
