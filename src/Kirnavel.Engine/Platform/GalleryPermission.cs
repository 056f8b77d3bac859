namespace Kirnavel.Engine.Platform;

/// <summary>The gallery-write permission as the gallery saver reports it.</summary>
public enum GalleryPermission
{
    Denied = 0,
    Granted = 1,
    ShouldAsk = 2,
}
