namespace Kirnavel.App.Content;

/// <summary>Why the user's progress cannot be saved, in the terms the user is told.</summary>
public enum StorageFault
{
    None,

    /// <summary>No space left on the disk.</summary>
    DiskFull,

    /// <summary>The data folder may not be written (permissions, a read-only disk).</summary>
    ReadOnly,

    /// <summary>Something else is in the way: the data folder is a file, the record's name is a folder, a device error.</summary>
    Unusable,
}
