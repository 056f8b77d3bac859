using System.Diagnostics;

namespace Kirnavel.Desktop;

/// <summary>Holds frames to the target frame rate: sleeps out the rest of a frame, yielding for its last fraction of a millisecond.</summary>
public static class FramePacing
{
    private static readonly TimeSpan SpinMargin = TimeSpan.FromMilliseconds(0.3);

    public static TimeSpan FrameLength(int targetFrameRate) => TimeSpan.FromSeconds(1.0 / (targetFrameRate > 0 ? targetFrameRate : 60));

    /// <summary>Returns at once when the moment has passed (a late frame is not caught up on).</summary>
    public static void WaitUntil(Stopwatch clock, TimeSpan moment)
    {
        var left = moment - clock.Elapsed;
        if (left > SpinMargin)
        {
            Thread.Sleep(left - SpinMargin);
        }

        while (clock.Elapsed < moment)
        {
            Thread.Yield();
        }
    }
}
