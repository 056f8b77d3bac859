using System.Diagnostics;
using Kirnavel.Engine.Platform;

namespace Kirnavel.Desktop.Capture;

/// <summary>The ffmpeg program from the system packages, and whether it has the H.264 and AAC encoders a recording needs.</summary>
public sealed class FfmpegTool
{
    private FfmpegTool(string path, bool canRecord, string why)
    {
        Path = path;
        CanRecord = canRecord;
        Why = why;
    }

    public string Path { get; }

    public bool CanRecord { get; }

    /// <summary>Why recording is not possible, for the log.</summary>
    public string Why { get; }

    /// <summary>Looks for the program (a name is searched on PATH) and asks it for its encoders, once.</summary>
    public static FfmpegTool Find(string program = "ffmpeg")
    {
        string? path = program.Contains('/') ? (File.Exists(program) ? program : null) : OnPath(program);
        if (path == null)
        {
            return new FfmpegTool(program, false, $"{program} was not found (install the ffmpeg package).");
        }

        try
        {
            var start = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add("-hide_banner");
            start.ArgumentList.Add("-encoders");
            using var process = Process.Start(start)!;
            // Drained in the background so a chatty stderr cannot block the listing on stdout.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            string encoders = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(10000))
            {
                process.Kill();
                return new FfmpegTool(path, false, $"{path} did not answer.");
            }

            bool h264 = encoders.Contains(" libx264 ", StringComparison.Ordinal);
            bool aac = encoders.Contains(" aac ", StringComparison.Ordinal);
            return h264 && aac
                ? new FfmpegTool(path, true, "")
                : new FfmpegTool(path, false, $"{path} has no {(h264 ? "AAC" : "H.264 (libx264)")} encoder.");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Log.Warning($"Could not run {path}: {ex.Message}");
            return new FfmpegTool(path, false, $"{path} could not be run: {ex.Message}");
        }
    }

    private static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = System.IO.Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
