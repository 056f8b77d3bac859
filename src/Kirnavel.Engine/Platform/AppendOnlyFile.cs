using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kirnavel.Engine.Platform;

/// <summary>
/// A file opened with O_APPEND: every write lands at the file's end, so two processes writing one log interleave
/// whole lines instead of overwriting each other's (.NET's FileMode.Append only seeks to the end once).
/// </summary>
internal static partial class AppendOnlyFile
{
    private const int O_WRONLY = 0x1;
    private const int O_CREAT = 0x40;
    private const int O_APPEND = 0x400;
    private const int O_CLOEXEC = 0x80000;
    private const int MODE_RW_R_R = 0x1A4; // 0644

    /// <summary>The open file; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be opened.</summary>
    public static FileStream Open(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }

        int fd = NativeOpen(path, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC, MODE_RW_R_R);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string why = Marshal.GetPInvokeErrorMessage(errno);
            throw errno is 13 or 1 or 30
                ? new UnauthorizedAccessException($"Access to the path '{path}' is denied: {why}")
                : new IOException($"{path}: {why}", errno);
        }

        // No buffer of its own: the writer above hands over one line at a time, and each goes out in one write.
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, bufferSize: 0);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeOpen(string path, int flags, int mode);
}
