using Kirnavel.App.Core;
using Kirnavel.Engine.Platform;

namespace Kirnavel.App.Capture;

/// <summary>Wrapper of the screen-recording service.</summary>
public sealed class ReplayUtility : BaseElement
{
    public Action? OnRecordingStart;
    public Action? OnRecordingStop;
    public Action? OnRecordingAvilable;

    public void Initialise()
    {
        if (!IsAvailable())
        {
            Log.Error("Recording API not available!");
        }
    }

    public void StartRecording()
    {
        if (!IsAvailable())
        {
            Log.Error("Recording API not available!");
        }
    }

    public void StopRecording()
    {
    }

    public bool IsAvailable() => false;
}
