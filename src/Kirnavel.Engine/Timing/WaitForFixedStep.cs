namespace Kirnavel.Engine.Timing;

/// <summary>Yielded by a routine: resume right after the next fixed step.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
}
