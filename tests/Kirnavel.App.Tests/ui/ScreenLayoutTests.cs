/*
 * Checks by geometry that the controls of the home, settings, loading and camera screens stay
 * usable at several window sizes. Each test starts the application at one size, brings up a screen
 * through app.Screens and steps a frame so that the layout is current. Nodes then turns the
 * canvas's element tree into a lookup by name, and AssertFitsApart tests the listed names against
 * the canvas, their clip and each other. A lookup holds the bounds of one moment, so it has to be
 * collected again after each change of screen or size.
 */
using System.Numerics;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.Tests.UI;

/// <summary>Every screen fits windows from a small portrait one to 4K: no control leaves the canvas, none covers another.</summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Width and height in pixels. The list mixes portrait, square, wide and very wide shapes,
    /// because a layout that fits one shape can still collide in another.
    /// </summary>
    public static readonly TheoryData<int, int> Windows = new()
    {
        { 480, 640 },
        { 600, 800 },
        { 1000, 1000 },
        { 1280, 720 },
        { 1920, 1080 },
        { 2560, 1080 },
        { 3840, 2160 },
    };

    /// <summary>
    /// These arrays hold scene object names and must match them exactly. A listed control has to be
    /// shown and must not touch another in its array, so an element lying inside a listed one, such
    /// as a tile in the carousel, cannot be added here.
    /// </summary>
    private static readonly string[] HomeControls =
    {
        "ExitButton", "Title", "InstagramButton", "FacebookButton", "SettingsButton", "RateButton", "LeftButton", "RightButton", "Carousel",
    };

    private static readonly string[] SettingsControls =
    {
        "LanguageCaption", "LangLeftButton", "LangValue", "LangRightButton", "CardsLanguageCaption", "CardsLangLeftButton", "CardsLangValue",
        "CardsLangRightButton", "VolumeCaption", "VolumeDownButton", "VolumeSlider", "VolumeUpButton", "CancelButton", "ApplyButton",
    };

    private static readonly string[] CameraControls =
    {
        "BackButton", "MenuButton", "ZoomInButton", "ZoomOutButton", "PhotoButton", "StartRecordButton", "ActionButton", "PlayStoryButton",
    };

    private static readonly string[] LoadingControls = { "Title", "Spinner", "LoadingCaption", "WarningPanel" };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_home_screen_fits_with_the_first_tile_whole(int width, int height)
    {
        using var app = new AppHarness(screen: new(width, height)).StartHome();
        var nodes = Nodes(app);
        // The carousel counts as one block in this check; the parts of its first tile are then
        // tested against the carousel's own bounds, which may cut them off even though they lie on
        // the canvas.
        AssertFitsApart(nodes, HomeControls, app);
        var carousel = nodes["Carousel"].Bounds;
        foreach (var part in new[] { "Tile0", "Tile0/Art", "Tile0/Name", "Tile0/PlayButton", "Tile0/DownloadButton" })
        {
            var bounds = nodes[part].Bounds;
            Assert.True(Inside(bounds, carousel), $"{part} {bounds} is cut by the carousel {carousel} at {width}x{height}");
        }

        Assert.False(nodes["Tile0/Art"].Bounds.Overlaps(nodes["Tile0/Name"].Bounds), "the tile's picture covers its name");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_settings_loading_and_camera_screens_fit(int width, int height)
    {
        using var app = new AppHarness(screen: new(width, height)).StartHome();
        // The shown screen is hidden before the next is opened. Otherwise controls of both would
        // be collected, and names they share, such as Title, could resolve to the wrong screen.
        app.Screens.HideLastUI();
        app.Screens.ShowSettingsUI();
        app.World.Step(1f / 60f);
        AssertFitsApart(Nodes(app), SettingsControls, app);

        app.Screens.HideLastUI();
        app.Screens.ShowLoadingUI();
        app.World.Step(1f / 60f);
        AssertFitsApart(Nodes(app), LoadingControls, app);

        app.Screens.HideLastUI();
        app.Screens.ShowCameraUI();
        app.World.Step(1f / 60f);
        AssertFitsApart(Nodes(app), CameraControls, app);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void On_the_camera_screen_no_tool_or_banner_covers_the_action_button_or_the_middle_of_the_picture(int width, int height)
    {
        using var app = new AppHarness(screen: new(width, height)).StartHome();
        app.Screens.HideLastUI();
        app.Screens.ShowCameraUI();
        // The toast has to be up before the frame is stepped, because the lookup of "Toast" below
        // throws if no such element is shown.
        app.Screens.ToastUI.ShowMessage(app.Model.CurrentLangsData["en"].SaveVideoMessage);
        app.World.Step(1f / 60f);

        // The recognition notice shows only while recognition has stopped: its place is read from its rectangle.
        var nodes = Nodes(app).ToDictionary(n => n.Key, n => n.Value.Bounds);
        nodes["Notice"] = app.CameraUI.SceneObject.Find("Controls/RecognitionNotice/Banner")!.GetComponent<RectTransform>()!.GetCanvasRect();
        var size = app.Model.MainCanvasRect.Size;
        // The cards lie in the middle: the middle 60 % across, from a third to two thirds down.
        var middle = new UiRect(size.X * 0.2f, size.Y / 3f, size.X * 0.6f, size.Y / 3f);
        var action = nodes["ActionButton"];
        var tools = new[] { "ZoomInButton", "ZoomOutButton", "PhotoButton", "StartRecordButton" };
        // Tools and banners share the two rules of this loop. The next loop adds that a banner may
        // not hide a button the user might need while the message is up.
        foreach (var name in tools.Append("Notice").Append("Toast"))
        {
            Assert.False(nodes[name].Overlaps(middle), $"{name} {nodes[name]} covers the middle {middle} at {width}x{height}");
            Assert.False(nodes[name].Overlaps(action), $"{name} {nodes[name]} covers the action button {action} at {width}x{height}");
        }

        foreach (var banner in new[] { "Notice", "Toast" })
        {
            foreach (var control in tools.Append("BackButton").Append("MenuButton"))
            {
                Assert.False(nodes[banner].Overlaps(nodes[control]), $"{banner} {nodes[banner]} covers {control} {nodes[control]} at {width}x{height}");
            }
        }
    }

    [Fact]
    public void Resizing_the_window_lays_the_shown_screen_out_again()
    {
        using var app = new AppHarness(screen: new(1280, 720)).StartHome();
        // Only the screen size changes and one frame passes; no view method is called, so the
        // application itself must notice the new size.
        UiEventSystem.Of(app.World).ScreenSize = new Vector2(2560, 1080);
        app.World.Step(1f / 60f);

        // 1280 - 120 = 1160, where the starting width of 1280 would give 520 if the layout had not
        // run again.
        Assert.Equal(2560f / 2f - 120f, app.Home.RateButtonRect.AnchoredPosition.X, 2);
        AssertFitsApart(Nodes(app), HomeControls, app);
    }

    /// <summary>The shown elements by name, and by "Parent/Child" for the first tile's parts.</summary>
    private static Dictionary<string, UiNode> Nodes(AppHarness app)
    {
        var canvas = app.Model.MainCanvasRect.SceneObject.GetComponent<Canvas>()!;
        var result = new Dictionary<string, UiNode>(StringComparer.Ordinal);
        foreach (var node in UiTree.Collect(canvas))
        {
            // Names such as "Name" and "Art" repeat in each tile, so direct children of Tile0 get
            // a prefix. Deeper descendants and the parts of other tiles keep their bare names.
            var name = node.Object.Parent is { Name: "Tile0" } ? "Tile0/" + node.Object.Name : node.Object.Name;
            // When a name occurs twice the first element in tree order is kept, and Add would
            // throw on the repeats that the other tiles bring.
            result.TryAdd(name, node);
        }

        return result;
    }

    /// <summary>
    /// The 0.01 slack on each side absorbs float rounding, so a control lying exactly on the edge
    /// still counts as inside.
    /// </summary>
    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.Right <= outer.Right + 0.01f && inner.Bottom <= outer.Bottom + 0.01f;

    private static void AssertFitsApart(Dictionary<string, UiNode> nodes, string[] names, AppHarness app)
    {
        // The limits come from the canvas and not from the window size, since the bounds are
        // compared in canvas units.
        var size = app.Model.MainCanvasRect.Size;
        var canvas = new UiRect(0, 0, size.X, size.Y);
        foreach (var name in names)
        {
            Assert.True(nodes.ContainsKey(name), $"{name} is not shown");
            var bounds = nodes[name].Bounds;
            Assert.True(Inside(bounds, canvas), $"{name} {bounds} leaves the canvas {canvas}");
            // Being on the canvas is not enough: a parent's clip can still cut the control, so its
            // bounds must lie within that too.
            Assert.True(Inside(bounds, nodes[name].Clip), $"{name} {bounds} is clipped to {nodes[name].Clip}");
        }

        for (int i = 0; i < names.Length; i++)
        {
            // Starting at i + 1 visits each pair once and never compares a control with itself.
            // The nine home controls give 36 pairs.
            for (int j = i + 1; j < names.Length; j++)
            {
                var a = nodes[names[i]].Bounds;
                var b = nodes[names[j]].Bounds;
                Assert.False(a.Overlaps(b), $"{names[i]} {a} and {names[j]} {b} overlap on a {size.X:0}x{size.Y:0} canvas");
            }
        }
    }
}
