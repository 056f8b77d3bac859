using System.Runtime.InteropServices;
using Kirnavel.Engine.Platform;

namespace Kirnavel.Desktop;

/// <summary>
/// SIGTERM (a logout, a service manager), SIGHUP (a closed terminal) and SIGINT (Ctrl+C) quit the way the app's own
/// quit does, so a recording in progress is finished and saved before the process ends.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();

    private QuitSignals(IPlatform platform)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                // The default would end the process now; the main loop ends at its next frame instead.
                context.Cancel = true;
                Log.Info($"{context.Signal} received: quitting.");
                platform.Quit();
            }));
        }
    }

    public static QuitSignals Install(IPlatform platform) => new(platform);

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
    }
}
