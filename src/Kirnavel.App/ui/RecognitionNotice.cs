using Kirnavel.App.Core;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.App.UI;

/// <summary>
/// A banner on the camera screen while card recognition has stopped: the camera worker keeps failing (each fault is
/// in the log). It goes away by itself once frames come through again.
/// </summary>
public sealed class RecognitionNotice : BaseElement
{
    public SceneObject Banner = null!;
    public Label Text = null!;

    public bool IsShown => Banner.ActiveSelf;

    protected override void OnUpdate()
    {
        bool stopped = World.GetService<TrackingEngine>() is { IsRunning: true, Failures.KeepsFailing: true };
        if (stopped == Banner.ActiveSelf)
        {
            return;
        }

        if (stopped)
        {
            var model = mainApp.mainModel;
            Text.Text = model.CurrentLangsData.TryGetValue(model.CurrentUserData.Lang, out var lang) ? lang.RecognitionStoppedMessage : "";
            Log.Warning("Card recognition has stopped: the camera worker keeps failing. The screen says so until frames come through again.");
        }
        else
        {
            Log.Info("Card recognition works again.");
        }

        Banner.SetActive(stopped);
    }
}
