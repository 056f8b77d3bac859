using Kirnavel.App.Capture;
using Kirnavel.App.Core;
using Kirnavel.App.UI;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.Tests.Capture;

public class RecordingTests
{
    private const string PREFIX = ReplayUtility.STATE_CHANGED_EVENT + " ";

    [Fact]
    public void Reports_reach_the_camera_screen_in_order_each_followed_by_its_log_line_and_a_stop_saves_the_video_with_a_toast_a_tenth_later()
    {
        using var fx = new CaptureFixture();
        using var log = new LogCapture();
        var start = fx.CameraUI.StartCaptureVideoObject;
        var stop = fx.CameraUI.StopCaptureVideoObject;
        var toast = fx.Screens.ToastUI.SceneObject;
        var seen = new List<string>();
        var replay = fx.App.mainModel.ReplayUtility;
        // The screen's own callbacks are kept before they are replaced, and the wrappers call them
        // on, otherwise the controls would never change.
        var uiStart = replay.OnRecordingStart!;
        var uiStop = replay.OnRecordingStop!;
        // The log is counted before the screen's callback runs, so "start 0" proves that the
        // report arrives ahead of its log line. The stop wrapper also notes that the start control
        // is not yet back at that moment.
        replay.OnRecordingStart = () => { seen.Add("start " + log.Count("Video Recording Started")); uiStart(); };
        replay.OnRecordingStop = () => { seen.Add($"stop {log.Count("Video Recording Stopped")} start-shown {start.ActiveSelf}"); uiStop(); };

        fx.App.Notify(AppNotification.SELECT_START_RECORD_VIDEO_BUTTON, fx, Array.Empty<object>());
        Assert.True(start.ActiveSelf); // nothing changes until the service reports
        fx.Step();
        Assert.Equal((false, true), (start.ActiveSelf, stop.ActiveSelf));
        Assert.Equal("Start(mic: True)", fx.Recording.Calls[^1]);

        fx.Recording.Push(ScreenRecordingState.Failed, "disk full");
        // A value the handler has no case for; it must only produce the "Unknown State" line.
        fx.Recording.Push((ScreenRecordingState)7, "?");
        fx.Step();
        Assert.Equal((false, true), (start.ActiveSelf, stop.ActiveSelf)); // a failure changes no control
        Assert.True(toast.ActiveSelf); // but the user hears that no video will come of it
        Assert.Equal(fx.App.mainModel.CurrentLangsData["en"].VideoNotSavedMessage, fx.Screens.ToastUI.textObject.GetComponent<Label>()!.Text);

        // Long enough for the failure toast to disappear, so a toast seen after the stop can only
        // be about the saved video.
        fx.Run(2.1f);
        fx.App.Notify(AppNotification.SELECT_STOP_RECORD_VIDEO_BUTTON, fx, Array.Empty<object>());
        fx.Step();
        double stoppedAt = fx.World.Clock.TimeExact;
        Assert.Equal((true, false), (start.ActiveSelf, stop.ActiveSelf));
        Assert.False(toast.ActiveSelf);
        double? toastAt = null;
        // The limit keeps a save that never ends from hanging the test; a missing toast is then
        // reported by the null check.
        for (int i = 0; i < 300 && toastAt == null; i++)
        {
            // The video moves to the album on a worker: frames go on while it does.
            fx.Step();
            Thread.Sleep(2);
            if (toast.ActiveSelf)
            {
                toastAt = fx.World.Clock.TimeExact;
            }
        }

        Assert.Equal(new[] { "start 0", "stop 0 start-shown False" }, seen);
        Assert.Equal(new[]
        {
            PREFIX + ": Video Recording Started",
            PREFIX + ": Video Recording Failed with message [disk full]",
            "Unknown State",
            PREFIX + ": Video Recording Stopped",
            PREFIX + ": Video Recording available for preview",
        }, log.Messages.Where(m => m.StartsWith(PREFIX, StringComparison.Ordinal) || m == "Unknown State"));
        Assert.NotNull(toastAt);
        // Both times come from the world clock. The lower bound is the delay of a tenth less
        // rounding, and the upper one leaves a second for the worker.
        Assert.InRange(toastAt!.Value - stoppedAt, 0.1 - 1e-6, 1.1);
        Assert.Contains("Video file: " + fx.Recording.GetPreviewFilePath(), log.Messages);
        var video = Assert.Single(fx.AlbumFiles());
        Assert.Matches(@"MY_KIRNAVEL_VID_\d{8}_\d{6}_\d{3}\.mp4$", video);
        Assert.Equal(fx.Recording.VideoBytes, File.ReadAllBytes(video));
        var en = fx.App.mainModel.CurrentLangsData["en"].SaveVideoMessage;
        // Without this an empty text would match an empty label and the next check would prove
        // nothing.
        Assert.False(string.IsNullOrEmpty(en));
        Assert.Equal(en, fx.Screens.ToastUI.textObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Where_nothing_can_record_the_log_says_so_at_start_and_at_each_start_press_and_Start_stays_disabled()
    {
        // Created before the fixture, so that it also catches the line written while the
        // application is being built.
        using var log = new LogCapture();
        using var fx = new CaptureFixture(recordingAvailable: false);
        Assert.Equal(1, log.Count("Recording API not available!"));
        Assert.False(fx.ButtonOf("StartRecordButton").Interactable);

        fx.App.Notify(AppNotification.SELECT_START_RECORD_VIDEO_BUTTON, fx, Array.Empty<object>());
        // Waits beyond the second of ordinary disabling, so the control can still be disabled only
        // because nothing can record.
        fx.Run(1.2f);

        Assert.Equal(2, log.Count("Recording API not available!"));
        Assert.DoesNotContain(fx.Recording.Calls, c => c.StartsWith("Start", StringComparison.Ordinal));
        Assert.Equal((true, false), (fx.CameraUI.StartCaptureVideoObject.ActiveSelf, fx.CameraUI.StopCaptureVideoObject.ActiveSelf));
        Assert.False(fx.ButtonOf("StartRecordButton").Interactable);
    }

    /// <summary>
    /// The rows are a saved video, a recording that left no file, and a file that could not be put
    /// in the album. Only the first may confirm, and only the last shows the message about a video
    /// that was not saved.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void A_video_is_confirmed_only_when_it_reached_the_album_and_a_lost_one_is_told(bool fileWritten, bool albumWritable, bool confirmed)
    {
        // An ordinary file occupies the path given as the album folder, so no folder can be made
        // there and the save fails.
        var blocked = Path.Combine(Path.GetTempPath(), "kirnavel-not-a-folder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocked, "x");
        using var fx = new CaptureFixture(albumWritable ? null : blocked);
        fx.Recording.WritesFile = fileWritten;
        fx.App.Notify(AppNotification.SELECT_START_RECORD_VIDEO_BUTTON, fx, Array.Empty<object>());
        fx.Step();
        fx.App.Notify(AppNotification.SELECT_STOP_RECORD_VIDEO_BUTTON, fx, Array.Empty<object>());
        // Lets the stop be reported and the save begin, since WaitForSave returns at once when no
        // save is running.
        fx.Run(0.3f);
        WaitForSave(fx);

        var texts = fx.App.mainModel.CurrentLangsData["en"];
        // No file at all means the recording itself failed, which the user heard of then.
        string? expected = confirmed ? texts.SaveVideoMessage : fileWritten ? texts.VideoNotSavedMessage : null;
        Assert.Equal(expected != null, fx.Screens.ToastUI.SceneObject.ActiveSelf);
        if (expected != null)
        {
            Assert.Equal(expected, fx.Screens.ToastUI.textObject.GetComponent<Label>()!.Text);
        }

        Assert.Equal(confirmed ? 1 : 0, fx.AlbumFiles().Length);
        Assert.True(fx.CameraUI.StartCaptureVideoObject.ActiveSelf);
        File.Delete(blocked);
    }

    /// <summary>
    /// The disabling must run out even while the camera screen is hidden. Times count from the last
    /// press: back at about 0.6 s the control is still disabled, and after another 0.6 s away,
    /// about 1.2 s in all, it must be usable again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_screen_within_the_second_does_not_leave_the_shown_recording_control_disabled(bool afterStart)
    {
        using var fx = new CaptureFixture();
        if (!afterStart)
        {
            fx.App.Notify(AppNotification.SELECT_START_RECORD_VIDEO_BUTTON, fx, Array.Empty<object>());
            // Gets past the disabling caused by the start, so what is measured afterwards comes
            // from the stop alone.
            fx.Run(1.2f);
            fx.App.Notify(AppNotification.SELECT_STOP_RECORD_VIDEO_BUTTON, fx, Array.Empty<object>());
        }
        else
        {
            fx.App.Notify(AppNotification.SELECT_START_RECORD_VIDEO_BUTTON, fx, Array.Empty<object>());
        }

        fx.Step();
        var shown = afterStart ? "StopRecordButton" : "StartRecordButton";
        Assert.False(fx.ButtonOf(shown).Interactable);
        fx.Run(0.3f);
        fx.App.Notify(AppNotification.SELECT_HOME, fx, Array.Empty<object>());
        fx.Run(0.3f);

        // Back within the second: still not pressable.
        fx.Screens.HideLastUI();
        fx.Screens.ShowCameraUI();
        Assert.False(fx.ButtonOf(shown).Interactable);
        fx.App.Notify(AppNotification.SELECT_HOME, fx, Array.Empty<object>());
        fx.Run(0.6f);

        fx.Screens.HideLastUI();
        fx.Screens.ShowCameraUI();
        fx.Step();
        Assert.True(fx.World.FindObject(shown)!.ActiveSelf);
        Assert.True(fx.ButtonOf(shown).Interactable);
        if (afterStart)
        {
            // The recording went on while the screen was away; stopping now saves it as usual.
            Assert.DoesNotContain("Stop", fx.Recording.Calls);
            fx.App.Notify(AppNotification.SELECT_STOP_RECORD_VIDEO_BUTTON, fx, Array.Empty<object>());
            fx.Run(0.3f);
            WaitForSave(fx);
            Assert.Single(fx.AlbumFiles());
        }
    }

    /// <summary>The video moves to the album on a worker: frames go on, in real time, until the save has ended.</summary>
    private static void WaitForSave(CaptureFixture fx)
    {
        // Inactive objects are included so that the controller is found even when its object is
        // hidden. The loop gives up silently after 1000 rounds, and the caller's own assertions
        // then show the missing result.
        var ui = fx.World.FindComponent<UIController>(includeInactive: true)!;
        for (int i = 0; i < 1000 && ui.IsSavingVideo; i++)
        {
            fx.Step();
            Thread.Sleep(2);
        }
    }
}
