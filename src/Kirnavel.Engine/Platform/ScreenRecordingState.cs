namespace Kirnavel.Engine.Platform;

/// <summary>What the screen-recording service reports through its state-change event.</summary>
public enum ScreenRecordingState
{
    Started = 0,
    Stopped = 1,
    Failed = 2,
    Available = 3,
}
