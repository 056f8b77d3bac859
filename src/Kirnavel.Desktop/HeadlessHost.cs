using System.Diagnostics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Desktop;

/// <summary>Runs the world without a window: frames paced by the real clock at the target frame rate.</summary>
public sealed class HeadlessHost
{
    private readonly World world;

    public HeadlessHost(World world) => this.world = world;

    /// <summary>Steps frames until the app quits or the time is up. Returns the process exit code.</summary>
    public int Run(double? exitAfterSeconds, Func<bool>? shouldStop = null, Action? beforeFrame = null)
    {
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
            last = now;

            int fps = world.Clock.TargetFrameRate > 0 ? world.Clock.TargetFrameRate : 60;
            var next = now + TimeSpan.FromSeconds(1.0 / fps);
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }

        return 0;
    }
}
