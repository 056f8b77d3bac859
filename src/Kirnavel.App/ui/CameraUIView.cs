using System.Collections;
using Kirnavel.App.Core;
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

    public SceneObject MenuHolder = null!;
    public RectTransform PlayStoryButtonRect = null!;
    public SceneObject StartCaptureVideoObject = null!;
    public SceneObject StopCaptureVideoObject = null!;

    public override void InitView()
    {
        base.InitView();
        StartButton.Interactable = mainApp.mainModel.ReplayUtility.IsAvailable();
        ResizeUI();
    }

    /// <summary>The story control keeps 40 units from the right edge of the canvas, whatever its width.</summary>
    public override void ResizeUI()
    {
        float w = PlayStoryButtonRect.Width;
        PlayStoryButtonRect.anchoredPosition = new(uiRect.Width * 0.5f - (w * 0.5f + 40f), PlayStoryButtonRect.anchoredPosition.Y);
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
        StartRoutine(EnableAfterDelay(StopButton));
    }

    public void StopState()
    {
        StopCaptureVideoObject.SetActive(false);
        StartCaptureVideoObject.SetActive(true);
        StartButton.Interactable = false;
        StartRoutine(EnableAfterDelay(StartButton));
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
    /// Resumes once the frame without the controls has been drawn. Saving that frame to the gallery comes with the
    /// gallery saver; until then the controls simply come back.
    /// </summary>
    public IEnumerator MakeScreen()
    {
        yield return new WaitForEndOfFrame();
        ShowChilds();
    }

    private Button StartButton => StartCaptureVideoObject.GetComponent<Button>()!;

    private Button StopButton => StopCaptureVideoObject.GetComponent<Button>()!;

    private static IEnumerator EnableAfterDelay(Button button)
    {
        yield return new WaitForSeconds(RECORD_ENABLE_DELAY);
        button.Interactable = true;
    }
}
