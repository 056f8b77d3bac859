using System.Numerics;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;
using static Kirnavel.App.UI.UIBuilder;

namespace Kirnavel.App.UI;

/// <summary>
/// The camera screen's layout: big round buttons along the edges, the middle left free for the cards. Home at the top
/// left; the menu button at the top right with its column of tools (zoom in, zoom out, photo, recording) below it;
/// Action at the bottom centre and the story button at the bottom right; the notice that recognition has stopped
/// under the top buttons, shown only then. <see cref="CameraScreenFit"/> keeps the tools and the notice off the
/// middle of the picture in every window shape. Every control sits one level below the
/// screen's single direct child, so a photo (which shows all direct children again) never reveals a hidden one.
/// </summary>
public static class CameraUILayout
{
    public const float EDGE_X = 125f;
    public const float TOOL_SIZE = 130f;
    public const float TOOL_GAP = 20f;

    /// <summary>The top edge of the first tool, below the menu button.</summary>
    public const float FIRST_TOOL_TOP = -110 - 75 - TOOL_GAP;

    public const float NOTICE_WIDTH = 900f;

    public static void Build(CameraUIView camera)
    {
        var screen = camera.SceneObject;
        screen.GetComponent<RectTransform>()!.Stretch();
        var controls = Stretch(screen, "Controls").SceneObject;

        var back = IconButton(controls, "BackButton", EDGE_X, -110, 150, 150, UIPalette.Red, IconShape.Home, UIPalette.White);
        back.Rect!.Anchor(0, 1);
        back.OnClick.AddListener(camera.OnBackButtonClick);

        var menu = IconButton(controls, "MenuButton", -EDGE_X, -110, 150, 150, UIPalette.Blue, IconShape.Menu, UIPalette.White);
        menu.Rect!.Anchor(1, 1);
        menu.OnClick.AddListener(camera.OnMenuButtonSelect);

        var holder = Stretch(controls, "MenuHolder").SceneObject;
        camera.MenuHolder = holder;
        var fit = controls.AddComponent<CameraScreenFit>();
        float y = FIRST_TOOL_TOP - TOOL_SIZE / 2f;
        var zoomIn = Tool(holder, "ZoomInButton", y, UIPalette.Green, IconShape.ZoomIn, UIPalette.White);
        zoomIn.OnClick.AddListener(camera.OnZoomInButtonSelect);
        y -= TOOL_SIZE + TOOL_GAP;
        var zoomOut = Tool(holder, "ZoomOutButton", y, UIPalette.Green, IconShape.ZoomOut, UIPalette.White);
        zoomOut.OnClick.AddListener(camera.OnZoomOutButtonSelect);
        y -= TOOL_SIZE + TOOL_GAP;
        var photo = Tool(holder, "PhotoButton", y, UIPalette.Yellow, IconShape.Camera, UIPalette.White);
        photo.OnClick.AddListener(camera.OnPhotoButtonSelect);
        y -= TOOL_SIZE + TOOL_GAP;

        // Start and Stop share one place: exactly one of them is shown at a time.
        var start = Tool(holder, "StartRecordButton", y, UIPalette.White, IconShape.Record, UIPalette.Red);
        start.OnClick.AddListener(camera.OnVideoStartRecordButtonSelect);
        camera.StartCaptureVideoObject = start.SceneObject;
        var stop = Tool(holder, "StopRecordButton", y, UIPalette.Red, IconShape.Stop, UIPalette.White);
        stop.OnClick.AddListener(camera.OnVideoStopRecordButtonSelect);
        camera.StopCaptureVideoObject = stop.SceneObject;
        stop.SceneObject.SetActive(false);
        fit.Tools = new List<RectTransform[]> { new[] { zoomIn.Rect! }, new[] { zoomOut.Rect! }, new[] { photo.Rect! }, new[] { start.Rect!, stop.Rect! } };

        var action = IconButton(controls, "ActionButton", 0, 150, 220, 220, UIPalette.Orange, IconShape.Magic, UIPalette.White);
        action.Rect!.Anchor(0.5f, 0);
        action.OnClick.AddListener(camera.OnActionButtonSelect);

        // Anchored at the bottom centre: the screen's ResizeUI moves it to the right edge for the canvas width.
        var story = IconButton(controls, "PlayStoryButton", 0, 140, 170, 170, UIPalette.Blue, IconShape.Book, UIPalette.White);
        story.Rect!.Anchor(0.5f, 0);
        story.OnClick.AddListener(camera.OnPlaySotryButtonSelect);
        camera.PlayStoryButtonRect = story.Rect;

        // Under the top buttons; it ignores the pointer so nothing under it stops working.
        var notice = Stretch(controls, "RecognitionNotice").SceneObject.AddComponent<RecognitionNotice>();
        var banner = Panel(notice.SceneObject, "Banner", 0, -CameraScreenFit.BANNER_TOP - CameraScreenFit.BANNER_HEIGHT / 2f, NOTICE_WIDTH,
            CameraScreenFit.BANNER_HEIGHT, UIPalette.ToastBack, CameraScreenFit.BANNER_HEIGHT / 2f);
        banner.Rect!.Anchor(0.5f, 1);
        banner.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        notice.Banner = banner.SceneObject;
        fit.Notice = banner.Rect;
        notice.Text = Text(banner.SceneObject, "Text", 0, 0, 840, 116, "", 40, UIPalette.White);
        banner.SceneObject.SetActive(false);
    }

    private static Button Tool(SceneObject holder, string name, float y, Vector4 color, IconShape shape, Vector4 iconColor)
    {
        var button = IconButton(holder, name, -EDGE_X, y, TOOL_SIZE, TOOL_SIZE, color, shape, iconColor);
        button.Rect!.Anchor(1, 1);
        return button;
    }
}
