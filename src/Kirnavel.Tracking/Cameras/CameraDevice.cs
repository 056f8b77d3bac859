namespace Kirnavel.Tracking.Cameras;

/// <summary>
/// The tracking engine's camera as the application sees it (a world service): what it is, whether it works,
/// and its focus mode. A focus request is handed to the source before its next frame is read, on the thread
/// that reads frames.
/// </summary>
public sealed class CameraDevice
{
    private readonly ICameraSource? source;
    private readonly object gate = new();
    private FocusMode? pendingFocus;

    internal CameraDevice(ICameraSource? source) => this.source = source;

    public bool IsAvailable => source != null;

    public string Description => source?.Description ?? "no camera";

    public CameraIntrinsics? Intrinsics => source?.Intrinsics;

    /// <summary>The last mode asked for.</summary>
    public FocusMode FocusMode { get; private set; } = FocusMode.Normal;

    /// <summary>Asks for a focus mode; true when there is a camera to take it (one that cannot focus ignores it).</summary>
    public bool SetFocusMode(FocusMode mode)
    {
        if (source == null)
        {
            return false;
        }

        FocusMode = mode;
        lock (gate)
        {
            pendingFocus = mode;
        }

        return true;
    }

    /// <summary>Applies a pending focus request; called by the frame reader before it reads.</summary>
    internal void ApplyPendingFocus()
    {
        FocusMode? mode;
        lock (gate)
        {
            mode = pendingFocus;
            pendingFocus = null;
        }

        if (mode != null)
        {
            source?.SetFocusMode(mode.Value);
        }
    }
}
