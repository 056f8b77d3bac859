namespace Kirnavel.Tracking.Cameras;

/// <summary>A camera source that cannot be opened (no such webcam, an unreadable file or folder, a bad --camera value).</summary>
public sealed class CameraSourceException : Exception
{
    public CameraSourceException(string message)
        : base(message)
    {
    }
}
