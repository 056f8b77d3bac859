using System.Diagnostics;
using Kirnavel.Desktop.Diagnostics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Desktop;

/// <summary>Runs the world without a window: frames paced by the real clock at the target frame rate.</summary>
public sealed class HeadlessHost
{
    private readonly World world;

    public HeadlessHost(World world) => this.world = world;

    /// <summary>Steps frames until the app quits or the time is up. Returns the process exit code.</summary>
    public int Run(double? exitAfterSeconds, Func<bool>? shouldStop = null, Action? beforeFrame = null, StatsFile? stats = null)
    {
        var figures = new FrameFigures();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!world.Platform.QuitRequested && (shouldStop == null || !shouldStop()))
        {
            if (exitAfterSeconds is { } limit && clock.Elapsed.TotalSeconds >= limit)
            {
                break;
            }

            beforeFrame?.Invoke();
            var now = clock.Elapsed;
            world.Step((float)(now - last).TotalSeconds);
            if (stats != null)
            {
                figures.Record(world, (clock.Elapsed - now).TotalMilliseconds, (now - last).TotalMilliseconds);
                stats.Write(figures);
            }

            last = now;
            FramePacing.WaitUntil(clock, now + FramePacing.FrameLength(world.Clock.TargetFrameRate));
        }

        return 0;
    }
}
