using System.Runtime.InteropServices;

namespace Kirnavel.Engine.Platform;

/// <summary>Whether two paths lie on one file system, so that moving a file between them is a rename and needs no room.</summary>
internal static partial class FileDevice
{
    public static bool Same(string a, string b) => Of(a) is { } x && Of(b) is { } y && x == y;

    /// <summary>st_dev of the path (the first member of struct stat on Linux), or null when unknown.</summary>
    private static ulong? Of(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        // Larger than struct stat on every Linux architecture.
        var buffer = new byte[256];
        return Stat(path, buffer) == 0 ? BitConverter.ToUInt64(buffer, 0) : null;
    }

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, [Out] byte[] buffer);
}
