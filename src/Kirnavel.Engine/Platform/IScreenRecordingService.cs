namespace Kirnavel.Engine.Platform;

/// <summary>
/// Records the window with its sound into a video file (the preview file). Both events are raised on the main
/// thread, during a frame, never from inside the calls below. Registered as a world service by a host that can record.
/// </summary>
public interface IScreenRecordingService
{
    event Action<ScreenRecordingInitResult, string>? Initialised;

    event Action<ScreenRecordingState, string>? StateChanged;

    bool IsRecordingAvailable();

    void Initialise();

    void StartRecording(bool enableMicrophone);

    void StopRecording();

    /// <summary>Whether a finished recording is in the preview file.</summary>
    bool IsPreviewAvailable();

    void Preview();

    void Discard();

    string GetPreviewFilePath();

    /// <summary>Saves the preview into the gallery; the completion gets the error text, or null.</summary>
    void SavePreview(Action<string?> completion);

    void SharePreview();
}
