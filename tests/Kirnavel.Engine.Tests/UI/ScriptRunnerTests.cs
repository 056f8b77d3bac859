/*
 * Checks the scripts that drive the interface: parsing, finding and pressing elements, waiting,
 * and checking what is shown. Runner parses the lines with the default step table, which throws
 * ScriptException on a bad line before a runner exists. RunToEnd then alternates BeforeFrame and a
 * world step until the script finishes or asks to quit. Failures while running do not throw; they
 * end the script and leave a message with the line number in Error.
 */
using Kirnavel.Engine.UI;
using Kirnavel.Engine.UI.Scripting;

namespace Kirnavel.Engine.Tests.UI;

public class ScriptRunnerTests
{
    private static ScriptRunner Runner(UiFixture ui, params string[] lines) =>
        new(ui.World, "test.txt", ScriptRunner.Parse(lines, ScriptStepTable.CreateDefault()));

    /// <summary>Drives frames the way a host does: the script feeds input, then the frame runs.</summary>
    private static void RunToEnd(UiFixture ui, ScriptRunner runner, int maxFrames = 2000)
    {
        // The frame limit keeps a stuck script from hanging the test; 2000 frames are about 33
        // seconds of world time.
        for (int i = 0; i < maxFrames && !runner.IsFinished && !ui.World.Platform.QuitRequested; i++)
        {
            runner.BeforeFrame();
            ui.World.Step(1f / 60f);
        }

        Assert.True(runner.IsFinished || ui.World.Platform.QuitRequested, "the script did not finish");
    }

    [Theory]
    [InlineData("wait 1\nfly away", 2, "unknown step 'fly'")]
    [InlineData("# comment\n\nwait soon", 3, "'soon' is not a number")]
    [InlineData("click 10", 1, "'click' takes 2 arguments")]
    [InlineData("drag 1 2 3 4 -1", 1, "must not be negative")]
    [InlineData("key Banana", 1, "unknown key 'Banana'")]
    [InlineData("log ok\nquit now", 2, "'quit' takes 0 arguments")]
    public void A_bad_line_is_reported_with_its_number_before_anything_runs(string script, int line, string message)
    {
        var ex = Assert.Throws<ScriptException>(() => ScriptRunner.Parse(script.Split('\n'), ScriptStepTable.CreateDefault()));
        Assert.Equal(line, ex.LineNumber);
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Press_clicks_the_named_element_and_paths_pick_one_of_several()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var left = ui.Rect("Tile0", -400, 0, 300, 300);
        var right = ui.Rect("Tile1", 400, 0, 300, 300);
        // Each click adds two entries: the fixture's listener adds the name, then this one adds a
        // digit telling the two buttons apart.
        ui.Button("PlayButton", 0, 0, 100, 100, clicks, left.SceneObject).OnClick.AddListener(() => clicks.Add("0"));
        ui.Button("PlayButton", 0, 0, 100, 100, clicks, right.SceneObject).OnClick.AddListener(() => clicks.Add("1"));

        var runner = Runner(ui, "press Tile1/PlayButton", "press PlayButton");
        RunToEnd(ui, runner);

        Assert.Null(runner.Error);
        // The path picks the button under Tile1; the bare name takes the first match, the one
        // under Tile0.
        Assert.Equal(new[] { "PlayButton", "1", "PlayButton", "0" }, clicks);
    }

    [Theory]
    [InlineData("Nothing", "there is no object named 'Nothing'")]
    [InlineData("Hidden", "is not shown")]
    [InlineData("Disabled", "is not interactable")]
    [InlineData("Covered", "is covered by 'Canvas/Cover'")]
    [InlineData("Clipped", "outside the visible area")]
    public void Press_fails_with_the_reason_and_the_line_number(string name, string reason)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Hidden", -700, 0, 100, 100, clicks).SceneObject.SetActive(false);
        ui.Button("Disabled", -400, 0, 100, 100, clicks).Interactable = false;
        ui.Button("Covered", 0, 0, 100, 100, clicks);
        // Created after Covered and larger, so it lies on top and would take the press.
        ui.Button("Cover", 0, 0, 200, 200, clicks);
        var mask = ui.Rect("Mask", 500, 0, 200, 200);
        mask.SceneObject.AddComponent<RectMask>();
        // The offset counts from the mask's centre, so 400 is well outside its half width of 100.
        ui.Button("Clipped", 400, 0, 50, 50, clicks, mask.SceneObject);

        var runner = Runner(ui, "log first", "press " + name);
        RunToEnd(ui, runner);

        Assert.StartsWith("line 2: ", runner.Error);
        Assert.Contains(reason, runner.Error);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Wait_follows_the_clock_and_quit_ends_the_run()
    {
        var ui = new UiFixture();
        // The last wait would need 6000 frames, more than RunToEnd allows, so the test passes only
        // if quit stops the script first.
        var runner = Runner(ui, "wait 0.5", "quit", "wait 100");
        double start = ui.World.Clock.TimeExact;
        RunToEnd(ui, runner);

        Assert.True(ui.World.Platform.QuitRequested);
        Assert.InRange(ui.World.Clock.TimeExact - start, 0.5, 0.6);
    }

    /// <summary>A ring filling at 0.5 a second, as a download's does.</summary>
    [Theory]
    [InlineData("expect-fill Ring 0.4 0.6 2", null)]
    [InlineData("expect-fill Ring 0.4 0.6", "line 1: 'Ring' is filled to 0, not between 0.4 and 0.6.")]
    [InlineData("expect-fill Ring 0.99 1 0.5", "not between 0.99 and 1 within 0.5 s.")]
    public void Expect_fill_waits_for_the_fill_to_come_within_range_when_given_time(string line, string? error)
    {
        var ui = new UiFixture();
        var ring = ui.Rect("Ring", 0, 0, 100, 100).SceneObject.AddComponent<Image>();
        ring.FillAmount = 0f;
        double start = ui.World.Clock.TimeExact;
        // The fill grows with the world clock: 0.4 is reached after 0.8 s, inside the 2 s allowed,
        // while 0.99 needs 1.98 s and misses its 0.5 s. Without a time the step checks at once and
        // finds 0.
        ui.World.AddSystem(Kirnavel.Engine.Scene.FramePhase.Updates, "filling", () => ring.FillAmount = MathF.Min(1f, (float)(ui.World.Clock.TimeExact - start) * 0.5f));
        var runner = Runner(ui, line);
        RunToEnd(ui, runner);

        if (error == null)
        {
            Assert.Null(runner.Error);
        }
        else
        {
            // Compared from the end, because the timed-out message also holds a part that the test
            // data leaves out.
            Assert.EndsWith(error, runner.Error);
        }
    }

    [Fact]
    public void Click_and_drag_use_canvas_units_whatever_the_window_size()
    {
        var ui = new UiFixture(1280, 720);
        var clicks = new List<string>();
        ui.Button("Corner", 0, 0, 100, 100, clicks).Rect!.Anchor(0, 1);
        var viewport = ui.Rect("Viewport", 0, 0, 800, 400);
        var scroll = viewport.SceneObject.AddComponent<ScrollArea>();
        scroll.Content = ui.Rect("Content", 0, 0, 800, 400, viewport.SceneObject);

        // The window is two thirds of the canvas size. The viewport spans x 560 to 1360 in canvas
        // units, so 1160 lies inside it; read as pixels it would be 1740 units and miss.
        var runner = Runner(ui, "click 30 30", "drag 1160 540 860 540 0.2");
        RunToEnd(ui, runner);

        Assert.Equal(new[] { "Corner" }, clicks);
        Assert.Equal(-300f, scroll.Content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Expect_text_and_page_check_what_is_shown()
    {
        var ui = new UiFixture();
        var label = ui.Rect("Caption", 0, 0, 400, 100).SceneObject.AddComponent<Label>();
        label.Text = "Язык карточек";

        // The expected text is the rest of the line, spaces included, not a single word.
        var ok = Runner(ui, "expect-text Caption Язык карточек");
        RunToEnd(ui, ok);
        var bad = Runner(ui, "expect-text Caption Language");
        RunToEnd(ui, bad);

        Assert.Null(ok.Error);
        Assert.Contains("not \"Language\"", bad.Error);
    }
}
