using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Kirnavel.Engine.Platform;

/// <summary>
/// What a path is, without following a link at its end (statx), and which file system holds it: what .NET does not
/// say. A server serves regular files only, and a move between two paths of one file system is a rename.
/// </summary>
public static partial class FileStatus
{
    private const int AT_FDCWD = -100;
    private const int AT_SYMLINK_NOFOLLOW = 0x100;
    private const uint STATX_BASIC_STATS = 0x7ff;
    private const int S_IFMT = 0xF000;

    public enum FileKind
    {
        Missing,
        Regular,
        Directory,
        Link,
        Other,
    }

    /// <summary>The kind of the path itself (a link is a link, whatever it points at).</summary>
    public static FileKind KindOf(string path)
    {
        var status = Stat(path);
        if (status == null)
        {
            return FileKind.Missing;
        }

        return (BinaryPrimitives.ReadUInt16LittleEndian(status.AsSpan(28)) & S_IFMT) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            _ => FileKind.Other,
        };
    }

    /// <summary>Whether both paths lie on one file system (false when either is unknown).</summary>
    public static bool SameFileSystem(string a, string b) =>
        Stat(a) is { } x && Stat(b) is { } y && x.AsSpan(136, 8).SequenceEqual(y.AsSpan(136, 8));

    /// <summary>struct statx of the path, or null when it cannot be had.</summary>
    private static byte[]? Stat(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var buffer = new byte[256];
        return StatX(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_BASIC_STATS, buffer) == 0 ? buffer : null;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatX(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
