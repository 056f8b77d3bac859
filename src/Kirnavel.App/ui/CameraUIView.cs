using System.Collections;
using Kirnavel.App.Core;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.Timing;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.UI;

/// <summary>
/// The controls of play over the live camera picture. Most controls only broadcast on the bus; the screen itself
/// owns the menu group, the story control's place and visibility, and the look of the two recording controls.
/// </summary>
public sealed class CameraUIView : BaseUIElement
{
    private const float RECORD_ENABLE_DELAY = 1f;
    public const string GALLERY_ALBUM = "KIRNAVEL";
    public const string PHOTO_FILE_TEMPLATE = "MY_KIRNAVEL_IMG_{0}.png";

    public SceneObject MenuHolder = null!;
    public RectTransform PlayStoryButtonRect = null!;
    public SceneObject StartCaptureVideoObject = null!;
    public SceneObject StopCaptureVideoObject = null!;

    // Start enables still to come, so showing the screen again within that second keeps Start disabled.
    private int startEnablesPending;

    public override void InitView()
    {
        base.InitView();
        StartButton.Interactable = mainApp.mainModel.ReplayUtility.IsAvailable() && startEnablesPending == 0;
        ResizeUI();
    }

    /// <summary>The story control keeps 40 units from the right edge of the canvas, whatever its width.</summary>
    public override void ResizeUI()
    {
        float w = PlayStoryButtonRect.Width;
        PlayStoryButtonRect.AnchoredPosition = new(uiRect.Width * 0.5f - (w * 0.5f + 40f), PlayStoryButtonRect.AnchoredPosition.Y);
    }

    public override void OnBackButtonClick()
    {
        mainApp.mainModel.MainSoundService.StopAllSounds();
        mainApp.Notify(AppNotification.SELECT_HOME, this, Array.Empty<object>());
        mainApp.Notify(AppNotification.STOP_GAME, this, Array.Empty<object>());
    }

    public void OnMenuButtonSelect() => MenuHolder.SetActive(!MenuHolder.ActiveInHierarchy);

    public void OnActionButtonSelect() => mainApp.Notify(AppNotification.SELECT_ACTION_BUTTON, this, Array.Empty<object>());

    public void OnPlaySotryButtonSelect() => mainApp.Notify(AppNotification.SELECT_PLAY_STORY_BUTTON, this, Array.Empty<object>());

    public void OnPhotoButtonSelect()
    {
        HideChilds();
        StartRoutine(MakeScreen());
    }

    public void OnZoomInButtonSelect()
    {
        AppDefaults.ZOOM_VALUE += 0.1f;
        if (AppDefaults.ZOOM_VALUE > 1f)
        {
            AppDefaults.ZOOM_VALUE = 1f;
        }

        mainApp.Notify(AppNotification.SELECT_ZOON_BUTTON, this, Array.Empty<object>());
    }

    public void OnZoomOutButtonSelect()
    {
        AppDefaults.ZOOM_VALUE -= 0.1f;
        if (AppDefaults.ZOOM_VALUE < 0f)
        {
            AppDefaults.ZOOM_VALUE = 0f;
        }

        mainApp.Notify(AppNotification.SELECT_ZOON_BUTTON, this, Array.Empty<object>());
    }

    public void OnVideoStartRecordButtonSelect() =>
        mainApp.Notify(AppNotification.SELECT_START_RECORD_VIDEO_BUTTON, this, Array.Empty<object>());

    public void OnVideoStopRecordButtonSelect() =>
        mainApp.Notify(AppNotification.SELECT_STOP_RECORD_VIDEO_BUTTON, this, Array.Empty<object>());

    public void UpdatePlayStoryButtonState(bool hasPlaySrotyButton) => PlayStoryButtonRect.SceneObject.SetActive(hasPlaySrotyButton);

    public void StartState()
    {
        StartCaptureVideoObject.SetActive(false);
        StopCaptureVideoObject.SetActive(true);
        StopButton.Interactable = false;
        mainApp.StartRoutine(EnableAfterDelay(StopButton));
    }

    public void StopState()
    {
        StopCaptureVideoObject.SetActive(false);
        StartCaptureVideoObject.SetActive(true);
        StartButton.Interactable = false;
        startEnablesPending++;
        mainApp.StartRoutine(EnableStartAfterDelay());
    }

    public void RecordAvailableState()
    {
    }

    /// <summary>Hides every direct child, in child order, so the photo shows only the camera picture and the models.</summary>
    public void HideChilds()
    {
        for (int i = 0; i < SceneObject.Children.Count; i++)
        {
            SceneObject.Children[i].SetActive(false);
        }
    }

    /// <summary>Shows every direct child again, whatever it was before; the layout keeps hideable controls one level down.</summary>
    public void ShowChilds()
    {
        for (int i = 0; i < SceneObject.Children.Count; i++)
        {
            SceneObject.Children[i].SetActive(true);
        }
    }

    public void ScreenshotSaved() => ShowChilds();

    /// <summary>
    /// Resumes once the frame without the controls has been drawn and before it is shown: that frame goes to the
    /// gallery, the shutter sounds and the controls come back.
    /// </summary>
    public IEnumerator MakeScreen()
    {
        yield return new WaitForEndOfFrame();
        if (World.GetService<IScreenReader>() is { } screen)
        {
            int width = screen.Width;
            int height = screen.Height;
            var picture = new ScreenPicture(width, height);
            picture.ReadPixels(screen, 0, 0, width, height, 0, 0);
            var permission = World.GetService<IGallerySaver>() is { } gallery
                ? gallery.SaveImageToGallery(picture, GALLERY_ALBUM, PHOTO_FILE_TEMPLATE)
                : GalleryPermission.Denied;
            Log.Info("Permission result: " + permission);
            picture.Destroy();
        }
        else
        {
            Log.Warning("No rendered screen to read here; the photo is not saved.");
        }

        mainApp.mainModel.MainSoundService.PlayCameraShutterSound();
        ShowChilds();
    }

    private Button StartButton => StartCaptureVideoObject.GetComponent<Button>()!;

    private Button StopButton => StopCaptureVideoObject.GetComponent<Button>()!;

    // Both enables run on the application root, which lives for the whole run: leaving the screen within the
    // second must not leave a control disabled for good.
    private static IEnumerator EnableAfterDelay(Button button)
    {
        yield return new WaitForSeconds(RECORD_ENABLE_DELAY);
        button.Interactable = true;
    }

    private IEnumerator EnableStartAfterDelay()
    {
        yield return new WaitForSeconds(RECORD_ENABLE_DELAY);
        startEnablesPending--;
        StartButton.Interactable = true;
    }
}
