/*
 * Tests the camera screen with no game running. ShowCamera starts the app, switches from home to
 * the camera screen and empties the recorder, so each test sees only the notifications it causes.
 * The tests then press controls, send notifications or call the view's state methods, and compare
 * layout, active flags, pressable buttons and recorded names. Delayed changes happen only while a
 * test runs frames.
 */
using System.Numerics;
using Kirnavel.App.Core;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.Tests.UI;

/// <summary>
/// The zoom level is static and shared by the whole process. xUnit does not run classes of one
/// collection in parallel, so tests in this collection cannot change it under each other.
/// </summary>
[Collection("ZoomValue")]
public class CameraUIViewTests
{
    /// <summary>
    /// The controls shown when the screen opens; StopRecordButton is absent because it is inactive
    /// until StartState.
    /// </summary>
    private static readonly string[] Controls =
    {
        "BackButton", "MenuButton", "ZoomInButton", "ZoomOutButton", "PhotoButton", "StartRecordButton", "ActionButton", "PlayStoryButton",
    };

    /// <summary>The camera screen shown with no game, as right after a product's content has loaded.</summary>
    private static AppHarness ShowCamera(float screenW = 1920, float screenH = 1080)
    {
        var play = new AppHarness().StartHome();
        // The size changes after home is up, and the step that follows lets the layout take it in
        // before the camera screen is shown.
        UiEventSystem.Of(play.World).ScreenSize = new Vector2(screenW, screenH);
        play.Step();
        play.Screens.HideLastUI();
        play.Screens.ShowCameraUI();
        play.Step();
        // Start-up and the screen change may have been recorded already, and tests compare the
        // names as an exact list.
        play.Recorder.Received.Clear();
        return play;
    }

    /// <summary>
    /// Also used for a button whose object is inactive, such as Stop after StopState. An unknown
    /// name fails with a null reference.
    /// </summary>
    private static Button ButtonOf(AppHarness play, string name) => play.World.FindObject(name)!.GetComponent<Button>()!;

    /// <summary>
    /// The shapes run from 1.25 (1280 by 1024) to about 2.37 (2560 by 1080), so both narrow and
    /// wide screens are covered.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1440, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void Every_control_is_on_the_screen_and_none_overlaps_another_and_the_story_control_keeps_40_from_the_right_edge(float w, float h)
    {
        using var play = ShowCamera(w, h);
        var rects = Controls.ToDictionary(n => n, n => play.World.FindObject(n)!.GetComponent<RectTransform>()!.GetCanvasRect());
        var canvas = play.CameraUI.SceneObject.GetComponent<RectTransform>()!.GetCanvasRect();
        foreach (var (name, r) in rects)
        {
            Assert.True(r.X >= canvas.X && r.Y >= canvas.Y && r.Right <= canvas.Right && r.Bottom <= canvas.Bottom, name + " leaves the screen");
            // The ordinal comparison takes each pair once and skips the control itself: 8 controls
            // give 28 pairs.
            foreach (var (other, o) in rects.Where(p => string.CompareOrdinal(p.Key, name) > 0))
            {
                // Rectangles are apart if one ends before the other begins on either axis; shared
                // edges are allowed.
                bool apart = r.Right <= o.X || o.Right <= r.X || r.Bottom <= o.Y || o.Bottom <= r.Y;
                Assert.True(apart, $"{name} overlaps {other}");
            }

            // Recording is not available here, so Start is shown but cannot be pressed.
            if (name != "StartRecordButton")
            {
                Assert.True(Engine.UI.Scripting.UiLocator.FindPressable(play.World, name, out var why) != null, why);
            }
        }

        var story = play.CameraUI.PlayStoryButtonRect;
        // The position counts from the canvas centre. On a 1920 wide canvas a control 200 wide
        // would sit at 960 - (100 + 40) = 820, with its right edge at 920, which is 40 from the
        // border.
        Assert.Equal(canvas.Width * 0.5f - (story.Width * 0.5f + 40f), story.AnchoredPosition.X, 3);
        Assert.Equal(canvas.Right - 40f, rects["PlayStoryButton"].Right, 3);
    }

    [Fact]
    public void Zoom_steps_a_tenth_within_zero_and_one_and_every_press_is_broadcast()
    {
        using var play = ShowCamera();
        // The static value may be left over from another test, so the count of steps needs a known
        // start.
        AppDefaults.ZOOM_VALUE = 0f;
        var levels = new List<float>();
        for (int i = 0; i < 11; i++)
        {
            play.Press("ZoomInButton");
            levels.Add(AppDefaults.ZOOM_VALUE);
        }

        // Ten presses reach 1 and the eleventh must stay there. Levels are noted after each press,
        // so the starting 0 is missing and ten distinct values remain.
        Assert.Equal(1f, levels[9]);
        Assert.Equal(1f, levels[10]);
        Assert.Equal(10, levels.Distinct().Count());
        for (int i = 0; i < 11; i++)
        {
            play.Press("ZoomOutButton");
        }

        Assert.Equal(0f, AppDefaults.ZOOM_VALUE);
        // 11 presses in and 11 out, including those at the limits that change nothing.
        Assert.Equal(22, play.Recorder.Names.Count(n => n == "SelectZoomButton"));
    }

    [Fact]
    public void Action_and_story_broadcast_and_the_menu_hides_and_shows_its_tools_which_stay_so_when_the_screen_comes_back()
    {
        using var play = ShowCamera();
        play.Press("ActionButton");
        play.Press("PlayStoryButton");
        Assert.Equal(new[] { "SelectActionButton", "SelectPlayStoryButton" }, play.Recorder.Names);

        play.Press("MenuButton");
        Assert.False(play.CameraUI.MenuHolder.ActiveInHierarchy);
        // The photo button is one of the tools the menu hides, so it cannot be pressed now.
        Assert.Null(Engine.UI.Scripting.UiLocator.FindPressable(play.World, "PhotoButton", out _));

        // Goes to home and back to show that opening the screen does not reset a hidden menu.
        play.Screens.HideLastUI();
        play.Screens.ShowHomeUI();
        play.Screens.HideLastUI();
        play.Screens.ShowCameraUI();
        Assert.False(play.CameraUI.MenuHolder.ActiveInHierarchy);

        play.Press("MenuButton");
        Assert.True(play.CameraUI.MenuHolder.ActiveInHierarchy);
        play.Press("PhotoButton");
    }

    [Fact]
    public void The_story_control_follows_each_game_s_flag()
    {
        using var play = ShowCamera();
        // The flag travels as the first element of the payload array.
        play.App.Notify(AppNotification.UPDATE_PLAY_STORY_BUTTON_STATE, play, new object[] { false });
        Assert.False(play.CameraUI.PlayStoryButtonRect.SceneObject.ActiveSelf);
        play.App.Notify(AppNotification.UPDATE_PLAY_STORY_BUTTON_STATE, play, new object[] { true });
        Assert.True(play.CameraUI.PlayStoryButtonRect.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Recording_controls_switch_at_once_and_the_shown_one_becomes_pressable_a_second_later()
    {
        using var play = ShowCamera();
        var start = play.CameraUI.StartCaptureVideoObject;
        var stop = play.CameraUI.StopCaptureVideoObject;
        Assert.True(start.ActiveSelf);
        Assert.False(stop.ActiveSelf);
        Assert.False(ButtonOf(play, "StartRecordButton").Interactable);

        // Each state method enables its button one second later. Counted from here, Stop is due at
        // 1.0 s; StopState at 0.9 s makes Start due at 1.9 s. At 1.05 s Stop is therefore enabled
        // although hidden while Start is not, and at 1.95 s Start is enabled too.
        play.CameraUI.StartState();
        Assert.Equal((false, true, false), (start.ActiveSelf, stop.ActiveSelf, ButtonOf(play, "StopRecordButton").Interactable));
        play.Run(0.9f);
        Assert.False(ButtonOf(play, "StopRecordButton").Interactable);

        // A stop within the second does not cancel the pending enable of the Stop button.
        play.CameraUI.StopState();
        play.Run(0.15f);
        Assert.Equal((true, false), (start.ActiveSelf, stop.ActiveSelf));
        Assert.True(ButtonOf(play, "StopRecordButton").Interactable);
        Assert.False(ButtonOf(play, "StartRecordButton").Interactable);
        play.Run(0.9f);
        Assert.True(ButtonOf(play, "StartRecordButton").Interactable);

        play.CameraUI.RecordAvailableState();
        Assert.Equal((true, false), (start.ActiveSelf, stop.ActiveSelf));

        // Showing the screen again only re-checks whether recording is possible here.
        play.Screens.ShowCameraUI();
        Assert.Equal((true, false), (start.ActiveSelf, stop.ActiveSelf));
        // Start was enabled by StopState above; showing the screen disables it again because
        // recording is unavailable here.
        Assert.False(ButtonOf(play, "StartRecordButton").Interactable);
    }

    [Fact]
    public void A_photo_hides_the_controls_for_the_frame_being_drawn_and_brings_them_back_as_they_were()
    {
        using var play = ShowCamera();
        // Hides the menu tools first, so that bringing the controls back can be told apart from
        // switching everything on.
        play.Press("MenuButton");
        play.World.Input.SetPointer(new Vector2(-100, -100), false);
        var screen = play.CameraUI.SceneObject;

        play.CameraUI.OnPhotoButtonSelect();
        // The frame is run in two halves so the test can look between them, at the moment when the
        // controls must be absent from the picture.
        play.World.BeginFrame(AppHarness.FRAME);
        Assert.All(screen.Children, c => Assert.False(c.ActiveSelf));
        Assert.False(play.World.FindObject("ActionButton")!.ActiveInHierarchy);
        play.World.EndFrame();

        Assert.All(screen.Children, c => Assert.True(c.ActiveSelf));
        Assert.True(play.World.FindObject("ActionButton")!.ActiveInHierarchy);
        // The screen's direct children are all active again, but deeper objects that were hidden
        // before the photo must stay hidden.
        Assert.False(play.CameraUI.MenuHolder.ActiveSelf);
        Assert.False(play.CameraUI.StopCaptureVideoObject.ActiveSelf);
    }
}
