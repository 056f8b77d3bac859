namespace Kirnavel.App.Content;

/// <summary>Sorts a failed file operation into the <see cref="StorageFault"/> the user is told about.</summary>
public static class StorageFaults
{
    // errno values as .NET passes them on in IOException.HResult on Linux.
    private const int ENOSPC = 28;
    private const int EDQUOT = 122;
    private const int EROFS = 30;
    private const int EACCES = 13;
    private const int EPERM = 1;

    public static StorageFault Classify(Exception ex) => ex switch
    {
        UnauthorizedAccessException => StorageFault.ReadOnly,
        IOException { HResult: ENOSPC or EDQUOT } => StorageFault.DiskFull,
        IOException { HResult: EROFS or EACCES or EPERM } => StorageFault.ReadOnly,
        _ => StorageFault.Unusable,
    };
}
