using System.Globalization;
using Kirnavel.Engine.Platform;

namespace Kirnavel.Desktop.Capture;

/// <summary>
/// Where a recording's sound socket lives: a short folder of the app's own (the user's runtime folder, else one
/// under /tmp), never the temporary folder, whose path can be longer than a Unix socket's 107 bytes. Sockets are
/// named after their process, so start-up removes those that killed runs left.
/// </summary>
public static class SoundSocket
{
    /// <summary>Longest path a Unix domain socket takes on Linux.</summary>
    public const int MAX_PATH_BYTES = 107;

    private static int counter;

    /// <summary>
    /// The folder, created if need be (the temporary folder when it cannot be: a start then says why it fails);
    /// <paramref name="getVariable"/> reads the environment.
    /// </summary>
    public static string Folder(Func<string, string?>? getVariable = null)
    {
        try
        {
            return OwnFolder(getVariable ?? Environment.GetEnvironmentVariable);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No folder of its own for the recording's sound socket ({ex.Message}); using the temporary folder.");
            return Path.GetTempPath();
        }
    }

    private static string OwnFolder(Func<string, string?> getVariable)
    {
        var runtime = getVariable("XDG_RUNTIME_DIR");
        var dir = !string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime) && runtime.Length <= 64 && Directory.Exists(runtime)
            ? Path.Combine(runtime, "kirnavel")
            : "/tmp/kirnavel-" + Environment.UserName;
        Directory.CreateDirectory(dir);
        if (!OperatingSystem.IsWindows())
        {
            // The sound of the recording passes through here: no other user may connect.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return dir;
    }

    /// <summary>A fresh socket path of this process; throws <see cref="IOException"/> when even that is too long.</summary>
    public static string NewPath(string folder)
    {
        int n = Interlocked.Increment(ref counter);
        var path = Path.Combine(folder, $"snd-{ProcessFiles.Pid}-{n.ToString(CultureInfo.InvariantCulture)}.sock");
        if (System.Text.Encoding.UTF8.GetByteCount(path) > MAX_PATH_BYTES)
        {
            throw new IOException($"the sound socket's path {path} is longer than the {MAX_PATH_BYTES} bytes a socket takes");
        }

        return path;
    }

    /// <summary>Removes sockets of processes that no longer run, in the folder and where older versions put them.</summary>
    public static void RemoveOrphans(string folder)
    {
        ProcessFiles.RemoveOrphans(folder, "snd-*.sock", name => ProcessFiles.NumberAt(name, '-', 1), "sound socket");
        ProcessFiles.RemoveOrphans(Path.GetTempPath(), "kirnavel-sound-*.sock", name => ProcessFiles.NumberAt(name, '-', 2), "sound socket");
    }
}
