using System.Collections;
using Kirnavel.App.Content;
using Kirnavel.App.Core;
using Kirnavel.App.I18n;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Timing;

namespace Kirnavel.App.UI;

/// <summary>Owns the screen holder: shows the screens and starts the remote service's routines on notifications.</summary>
public sealed class UIController : BaseController
{
    /// <summary>
    /// Seconds between the stop of a recording and the reading of its file.
    /// </summary>
    public const float VIDEO_READ_DELAY = 0.1f;
    public const string VIDEO_FILE_TEMPLATE = "MY_KIRNAVEL_VID_{0}.mp4";
    public GameUIView gameUIView = null!;

    private Routine? catalogueRoutine;
    /// <summary>
    /// Set only by SELECT_HOME, and read when the catalogue routine has finished.
    /// </summary>
    private bool homeShown;
    /// <summary>
    /// Makes the check in OnUpdate a single one, since the routine stays finished on later frames.
    /// </summary>
    private bool catalogueWatched;
    /// <summary>
    /// A count rather than a flag, so that one finished save does not hide another still running.
    /// </summary>
    private int videoSavesPending;

    /// <summary>A stopped recording is still on its way to the gallery; quitting now would leave it out.</summary>
    public bool IsSavingVideo => videoSavesPending > 0;

    public override void InitController()
    {
        base.InitController();
        var replay = mainApp.mainModel.ReplayUtility;
        replay.OnRecordingStart = OnRecordingStart;
        replay.OnRecordingStop = OnRecordingStop;
        replay.OnRecordingAvilable = OnRecordingAvailable;
        replay.OnRecordingFailed = OnRecordingFailed;
        gameUIView.InitUI();
        gameUIView.InitView();
        gameUIView.ShowLoadingUI();
        catalogueRoutine = StartRoutine(remoteService.LoadProductsData());
    }

    /// <summary>Brings up the home screen if the catalogue routine died, and shows the remote service's messages.</summary>
    protected override void OnUpdate()
    {
        if (!catalogueWatched && catalogueRoutine is { IsFinished: true })
        {
            catalogueWatched = true;
            if (!homeShown)
            {
                Log.Error("The catalogue routine ended without bringing up the home screen; showing the built-in products.");
                // Comes before SELECT_HOME, so the recovery is done when the home screen opens.
                remoteService.RecoverFromFailedCatalogue();
                mainApp.Notify(AppNotification.SELECT_HOME, this, Array.Empty<object>());
            }
        }

        ShowNextNotice();
    }

    /// <summary>One message at a time, never over the loading screen, in the language of the moment.</summary>
    private void ShowNextNotice()
    {
        var toast = gameUIView.ToastUI;
        if (gameUIView.LastUI == null || gameUIView.LastUI == gameUIView.LoadingUI.SceneObject || toast.SceneObject.ActiveSelf)
        {
            return;
        }

        // Asked only after the checks above, so a message that cannot be shown yet is not taken
        // from the service.
        if (remoteService.TryTakeNotice(out var text))
        {
            var model = mainApp.mainModel;
            // The notice is a function of the language item, so its wording is chosen now and not
            // when it was queued.
            toast.ShowMessage(text(model.CurrentLangsData[model.CurrentUserData.Lang]));
        }
    }

    public override void OnNotification(string eventName, object target, object[] data)
    {
        if (eventName == AppNotification.SELECT_HOME)
        {
            Log.Info("SelectHome");
            gameUIView.HideLastUI();
            gameUIView.ShowHomeUI();
            homeShown = true;
        }
        else if (eventName == AppNotification.SELECT_SETTINGS)
        {
            remoteService.StopDownload();
            gameUIView.HideLastUI();
            gameUIView.ShowSettingsUI();
        }
        else if (eventName == AppNotification.DOWNLOAD_PRODUCT_START)
        {
            StartRoutine(remoteService.DownloadDataSetXML((ProductData)data[0]));
        }
        else if (eventName == AppNotification.DOWNLOAD_PRODUCT_PROGRESS)
        {
            gameUIView.HomeUI.ShowDownloadProgress((float)data[0]);
        }
        else if (eventName == AppNotification.DOWNLOAD_PRODUCT_COMPLETE)
        {
            ((ProductData)data[0]).IsAssetBundleDownloaded = true;
            gameUIView.HomeUI.InitView();
        }
        else if (eventName == AppNotification.DOWNLOAD_PRODUCT_ERROR)
        {
            remoteService.StopDownload();
            gameUIView.HomeUI.InitView();
        }
        else if (eventName == AppNotification.DELETE_PRODUCT_BUNDLE)
        {
            var product = (ProductData)data[0];
            remoteService.DeleteBundle(product);
            product.IsAssetBundleDownloaded = remoteService.IsProductBundleExsist(product);
            gameUIView.HomeUI.InitView();
        }
        else if (eventName == AppNotification.SELECT_PLAY)
        {
            gameUIView.HideLastUI();
            gameUIView.ShowLoadingUI();
            StartRoutine(remoteService.LoadAssetBundle((ProductData)data[0]));
        }
        else if (eventName == AppNotification.LOAD_ASSETS_COMPLETE)
        {
            if (mainApp.mainModel.CurrentAssetBundle == null)
            {
                // Nothing to play: back home with a message rather than a camera screen with no game.
                BackHomeWith(CurrentLang().ProductOpenErrorMessage);
                return;
            }

            gameUIView.HideLastUI();
            gameUIView.ShowCameraUI();
            mainApp.Notify(AppNotification.START_GAME, this, new[] { data[0] });
        }
        else if (eventName == AppNotification.START_GAME_ERROR)
        {
            BackHomeWith(CurrentLang().ProductPlayErrorMessage);
        }
        else if (eventName == AppNotification.UPDATE_PLAY_STORY_BUTTON_STATE)
        {
            gameUIView.CameraUI.UpdatePlayStoryButtonState((bool)data[0]);
        }
        else if (eventName == AppNotification.SELECT_START_RECORD_VIDEO_BUTTON)
        {
            mainApp.mainModel.ReplayUtility.StartRecording();
        }
        else if (eventName == AppNotification.SELECT_STOP_RECORD_VIDEO_BUTTON)
        {
            mainApp.mainModel.ReplayUtility.StopRecording();
        }
    }

    private LangItem CurrentLang() => mainApp.mainModel.CurrentLangsData[mainApp.mainModel.CurrentUserData.Lang];

    /// <summary>
    /// Switches directly without sending SELECT_HOME, and shows the toast last so it appears over
    /// the home screen.
    /// </summary>
    private void BackHomeWith(string message)
    {
        gameUIView.HideLastUI();
        gameUIView.ShowHomeUI();
        gameUIView.ToastUI.ShowMessage(message);
    }

    private void OnRecordingStart() => gameUIView.CameraUI.StartState();

    private void OnRecordingStop()
    {
        gameUIView.CameraUI.StopState();
        // Counted before the routine starts, so IsSavingVideo is already true during the delay.
        videoSavesPending++;
        StartRoutine(SaveVideo());
    }

    /// <summary>
    /// Moves the finished recording into the gallery in the background (a long video is never read into memory and
    /// the window never waits for it) and says with a toast whether it got there.
    /// </summary>
    private IEnumerator SaveVideo()
    {
        try
        {
            yield return new WaitForSeconds(VIDEO_READ_DELAY);
            var path = mainApp.mainModel.ReplayUtility.GetVideoFilePath();
            Log.Info("Video file: " + path);
            if (string.IsNullOrEmpty(path) || !File.Exists(path))
            {
                yield break;
            }

            var write = World.GetService<IGallerySaver>() is { } gallery
                ? gallery.SaveVideoFileToGallery(path, CameraUIView.GALLERY_ALBUM, VIDEO_FILE_TEMPLATE)
                : GalleryWrite.Failed;
            yield return write;

            // A video that did not reach the gallery is not confirmed as saved; the saver has logged why.
            if (!write.Saved)
            {
                Log.Warning("The video was not saved to the gallery.");
                gameUIView.ToastUI.ShowMessage(CurrentLang().VideoNotSavedMessage);
                yield break;
            }

            gameUIView.ToastUI.ShowMessage(CurrentLang().SaveVideoMessage);
        }
        finally
        {
            videoSavesPending--;
        }
    }

    /// <summary>A recording that failed leaves no video: the user hears of it rather than waiting for one.</summary>
    private void OnRecordingFailed() => gameUIView.ToastUI.ShowMessage(CurrentLang().VideoNotSavedMessage);

    private void OnRecordingAvailable() => gameUIView.CameraUI.RecordAvailableState();
}
