namespace Kirnavel.Engine.Timing;

/// <summary>
/// The local time of day, for what a person reads (log lines, photo and video names). Play never reads it:
/// game time is the world's <see cref="Clock"/>, which tests step by hand.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // the one reader of the machine's local time
    public static DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}
