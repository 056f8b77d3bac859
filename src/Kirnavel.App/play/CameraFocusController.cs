/*
 * Requests continuous autofocus through callbacks on the tracking engine: once on its started
 * event, and again on each pause event that reports a resume. Without an engine it registers
 * nothing and only logs a warning.
 */
using Kirnavel.App.Core;
using Kirnavel.Engine.Platform;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.App.Play;

/// <summary>Asks the tracking camera for continuous autofocus once it has started and again each time the application resumes.</summary>
public sealed class CameraFocusController : BaseElement
{
    private TrackingEngine? engine;

    protected override void OnStart()
    {
        engine = World.GetService<TrackingEngine>();
        if (engine == null)
        {
            Log.Warning("No tracking engine: the camera focus is left as it is.");
            return;
        }

        engine.RegisterStartedCallback(OnTrackingStarted);
        engine.RegisterOnPauseCallback(OnPaused);
    }

    protected override void OnDestroyed()
    {
        // The engine is null when OnStart found none or never ran, and there is then nothing to
        // unregister.
        engine?.UnregisterStartedCallback(OnTrackingStarted);
        engine?.UnregisterOnPauseCallback(OnPaused);
    }

    private void OnTrackingStarted() => SetAutoFocus();

    private void OnPaused(bool paused)
    {
        if (!paused)
        {
            SetAutoFocus();
        }
    }

    private void SetAutoFocus()
    {
        // A missing camera device and a refused focus mode end in the same warning; neither is
        // retried until the next callback.
        if (World.GetService<CameraDevice>() is not { } device || !device.SetFocusMode(FocusMode.ContinuousAuto))
        {
            Log.Warning("The camera did not take continuous autofocus.");
        }
    }
}
