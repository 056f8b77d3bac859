using System.Runtime.InteropServices;

namespace Kirnavel.Desktop;

/// <summary>
/// Keeps what native libraries print on the process's standard error out of the terminal while some work runs:
/// the sound libraries write dozens of lines on a machine without a sound card, and our own log says it in one.
/// </summary>
public static partial class NativeStderr
{
    private const int STDERR = 2;
    private const int O_WRONLY = 1;

    /// <summary>Runs the work with file descriptor 2 pointed at /dev/null (only on Linux; elsewhere it just runs).</summary>
    public static T Silenced<T>(Func<T> work)
    {
        if (!OperatingSystem.IsLinux())
        {
            return work();
        }

        int nullFd = -1, saved = -1;
        try
        {
            nullFd = Open("/dev/null", O_WRONLY);
            saved = nullFd >= 0 ? Dup(STDERR) : -1;
            if (saved >= 0)
            {
                Console.Error.Flush();
                Dup2(nullFd, STDERR);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return work();
        }

        try
        {
            return work();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, STDERR);
                Close(saved);
            }

            if (nullFd >= 0)
            {
                Close(nullFd);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
