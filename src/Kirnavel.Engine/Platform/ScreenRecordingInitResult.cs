namespace Kirnavel.Engine.Platform;

/// <summary>The result the screen-recording service reports once it has been initialised.</summary>
public enum ScreenRecordingInitResult
{
    Success = 0,
    Failed = 1,
}
