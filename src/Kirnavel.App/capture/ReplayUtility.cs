using Kirnavel.App.Core;
using Kirnavel.Engine.Platform;

namespace Kirnavel.App.Capture;

/// <summary>
/// Wrapper of the screen-recording service: start, stop, the finished file, and the service's reports turned into
/// the three recording callbacks, each followed by its log line. Without a service nothing can be recorded.
/// </summary>
public sealed class ReplayUtility : BaseElement
{
    /// <summary>
    /// Serves as the prefix of the log lines below; nothing here subscribes by this name.
    /// </summary>
    public const string STATE_CHANGED_EVENT = "RecordingStateChanged";

    public Action? OnRecordingStart;
    public Action? OnRecordingStop;
    public Action? OnRecordingAvilable;

    /// <summary>Called when the service reports that the recording failed (no video comes of it).</summary>
    public Action? OnRecordingFailed;

    private IScreenRecordingService? service;
    private readonly Action<string?> savePreviewCompleted = error =>
        Log.Info("Saved preview to gallery with error : " + (error ?? "null"));

    public void Initialise()
    {
        if (IsAvailable())
        {
            // The field cannot be null here, because IsAvailable has just gone through Service,
            // which filled it.
            service!.Initialise();
        }
        else
        {
            Log.Error("Recording API not available!");
        }
    }

    public void StartRecording()
    {
        if (IsAvailable())
        {
            service!.StartRecording(enableMicrophone: true);
        }
        else
        {
            Log.Error("Recording API not available!");
        }
    }

    /// <summary>
    /// Reads the field without a lookup, so it does nothing until enabling or another call has
    /// found the service.
    /// </summary>
    public void StopRecording() => service?.StopRecording();

    /// <summary>
    /// False both when no service is registered and when the service itself reports that it cannot
    /// record.
    /// </summary>
    public bool IsAvailable() => Service() is { } s && s.IsRecordingAvailable();

    public string GetVideoFilePath() => Service()?.GetPreviewFilePath() ?? "";

    public void PreviewRecording()
    {
        if (Service() is not { } s)
        {
            return;
        }

        if (!s.IsPreviewAvailable())
        {
            Log.Info("Nothing was recorded yet, or the available state has not arrived.");
        }

        s.Preview();
    }

    public void DiscardRecording() => Service()?.Discard();

    public void SavePreview()
    {
        if (Service() is not { } s || !s.IsPreviewAvailable())
        {
            Log.Info("The recording is not available yet; save again after the available state.");
            return;
        }

        s.SavePreview(savePreviewCompleted);
    }

    public void SharePreview()
    {
        // Without an available preview this returns silently, whereas SavePreview logs a hint.
        if (Service() is { } s && s.IsPreviewAvailable())
        {
            s.SharePreview();
            Log.Info("Shared video preview");
        }
    }

    protected override void OnEnabled()
    {
        // Subscription happens here alone, so the service must be registered before this element
        // is enabled for the callbacks to fire.
        if (Service() is { } s)
        {
            s.Initialised += OnInitialised;
            s.StateChanged += OnStateChanged;
        }
    }

    protected override void OnDisabled()
    {
        // Uses the kept instance rather than a new lookup, so the handlers come off the same
        // object they were added to.
        if (service != null)
        {
            service.Initialised -= OnInitialised;
            service.StateChanged -= OnStateChanged;
        }
    }

    private void OnInitialised(ScreenRecordingInitResult result, string message) =>
        Log.Info(result == ScreenRecordingInitResult.Failed ? "Failed Initialisation" : "Initialised Successfully");

    private void OnStateChanged(ScreenRecordingState state, string message)
    {
        switch (state)
        {
            case ScreenRecordingState.Started:
                OnRecordingStart?.Invoke();
                Log.Info(STATE_CHANGED_EVENT + " : Video Recording Started");
                break;
            case ScreenRecordingState.Stopped:
                OnRecordingStop?.Invoke();
                Log.Info(STATE_CHANGED_EVENT + " : Video Recording Stopped");
                break;
            case ScreenRecordingState.Failed:
                OnRecordingFailed?.Invoke();
                Log.Info(STATE_CHANGED_EVENT + " : Video Recording Failed with message [" + message + "]");
                break;
            case ScreenRecordingState.Available:
                OnRecordingAvilable?.Invoke();
                Log.Info(STATE_CHANGED_EVENT + " : Video Recording available for preview");
                break;
            default:
                Log.Info("Unknown State");
                break;
        }
    }

    /// <summary>The world's recording service, found once; hosts register it before the scene is built.</summary>
    private IScreenRecordingService? Service() => service ??= SceneObject.World?.GetService<IScreenRecordingService>();
}
