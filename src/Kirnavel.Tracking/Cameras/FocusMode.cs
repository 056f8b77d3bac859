namespace Kirnavel.Tracking.Cameras;

/// <summary>How the camera is asked to focus.</summary>
public enum FocusMode
{
    Normal,
    ContinuousAuto,
    Infinity,
    Macro,
}
