namespace Kirnavel.Engine.Web;

/// <summary>Free space of a disk, and whether a failed write means the disk is full.</summary>
public static class DiskSpace
{
    // errno values as .NET passes them on in IOException.HResult on Linux.
    private const int ENOSPC = 28;
    private const int EDQUOT = 122;

    /// <summary>Free bytes for this user on the disk holding <paramref name="folder"/>; unknown counts as plenty.</summary>
    public static long FreeBytes(string folder)
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return long.MaxValue;
        }
    }

    public static bool IsDiskFull(IOException ex) => ex.HResult is ENOSPC or EDQUOT;
}
