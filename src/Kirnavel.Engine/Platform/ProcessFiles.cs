using System.Globalization;

namespace Kirnavel.Engine.Platform;

/// <summary>
/// Files named after the process that made them ("…-PID-…", "….PID.…"): whether that process still runs, so start-up
/// removes only what a killed run left and never what another running copy is writing.
/// </summary>
public static class ProcessFiles
{
    public static string Pid => Environment.ProcessId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether a process of that id runs on this machine.</summary>
    public static bool IsRunning(int pid) => pid == Environment.ProcessId || Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Deletes the files of <paramref name="folder"/> matching <paramref name="pattern"/> whose process, read by
    /// <paramref name="pidOf"/> from the file name (null when the name holds none), no longer runs; logs each one.
    /// </summary>
    public static void RemoveOrphans(string folder, string pattern, Func<string, int?> pidOf, string what)
    {
        try
        {
            if (!Directory.Exists(folder))
            {
                return;
            }

            foreach (var path in Directory.EnumerateFiles(folder, pattern).ToList())
            {
                if (pidOf(Path.GetFileName(path)) is { } pid && !IsRunning(pid) && FileCleanup.TryDelete(path))
                {
                    Log.Info($"Removed the {what} {path}, left by a run that ended without finishing it.");
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not look for leftover files in {folder}: {ex.Message}");
        }
    }

    /// <summary>The <paramref name="index"/>-th part of the name (from the end when negative), if it is a number.</summary>
    public static int? NumberAt(string name, char separator, int index)
    {
        var parts = name.Split(separator);
        index = index < 0 ? parts.Length + index : index;
        return index >= 0 && index < parts.Length && int.TryParse(parts[index], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }
}
