/*
 * Provides an X display name, either from DISPLAY or by starting Xvfb and waiting until its socket
 * appears. The constructor returns only once the display is ready or throws, and Dispose stops
 * only a server started here.
 */
using System.Diagnostics;

namespace Kirnavel.Desktop.Tests;

/// <summary>
/// An X display for the windowed tests: the one in DISPLAY, or an Xvfb server of our own on a free display
/// number, stopped (by its process id) when the tests are done.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? server;

    public XvfbDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }

        // Tries 90 to 149 and takes the first number with neither a socket nor a lock file; First
        // throws if all are taken.
        int number = Enumerable.Range(90, 60).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        Display = ":" + number;
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { Display, "-screen", "0", "1920x1080x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }

        try
        {
            server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("The windowed tests need Xvfb (apt package xvfb) or a DISPLAY.", ex);
        }

        // Both redirected pipes must be drained, or Xvfb could block on a full one.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var waited = Stopwatch.StartNew();
        // The socket file is the sign that clients can connect; an early exit or 15 seconds
        // without it ends the wait.
        while (!File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            if (server.HasExited || waited.Elapsed > TimeSpan.FromSeconds(15))
            {
                throw new InvalidOperationException($"Xvfb on {Display} did not come up.");
            }

            Thread.Sleep(50);
        }
    }

    public string Display { get; }

    public void Dispose()
    {
        // The field is null when DISPLAY was used, so a display that was already there is left
        // running.
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server?.Dispose();
    }
}
