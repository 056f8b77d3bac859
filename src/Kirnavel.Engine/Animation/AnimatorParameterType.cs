/*
 * Tells AnimatorParameter whether to normalise its default to 0 or 1.
 */
namespace Kirnavel.Engine.Animation;

public enum AnimatorParameterType
{
    Bool,
    Int,
}
