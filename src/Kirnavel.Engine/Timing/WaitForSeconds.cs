namespace Kirnavel.Engine.Timing;

/// <summary>Yielded by a routine: resume once this many seconds of clock time have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
