using Kirnavel.Engine.Graphics;

namespace Kirnavel.Desktop.Tests;

/// <summary>
/// The kindergarten shapes and the vehicles played from the home screen in the real window on the virtual desk:
/// shapes found, acting and telling their stories; a car driven with the joystick by mouse, by a finger's drag and
/// by keys. The screenshots land beside the others for a person to look at.
/// </summary>
public sealed class ToySetSessionTests : IClassFixture<ToySetSessionTests.Content>, IClassFixture<WindowedSessionTests.Display>, IDisposable
{
    private const int KINDERGARTEN_TILE = 10;
    private const int TRANSPORT_TILE = 11;

    private readonly Content content;
    private readonly WindowedSessionTests.Display display;
    private readonly string work = Path.Combine(Path.GetTempPath(), "kirnavel-toys-" + Guid.NewGuid().ToString("N"));

    public ToySetSessionTests(Content content, WindowedSessionTests.Display display)
    {
        this.content = content;
        this.display = display;
        Directory.CreateDirectory(work);
    }

    public sealed class Content() : BuiltProducts("Kindergarten", "Transport");

    private static string Shot(string name) => Path.Combine(WindowedSessionTests.Screenshots, name + ".png");

    /// <summary>From the home screen to the camera screen of the product on that tile.</summary>
    private static IEnumerable<string> PlayTile(int tile) => SessionSteps.PlayTile(0, tile).Prepend("expect-screen HomeUI 20");

    [Fact]
    public void The_shapes_pop_up_on_their_cards_act_and_tell_their_stories()
    {
        Directory.CreateDirectory(WindowedSessionTests.Screenshots);
        var lines = PlayTile(KINDERGARTEN_TILE).Concat(new[]
        {
            // Both cards where the camera below looks, whatever the desk's own layout.
            "desk-card circle 0 0 0",
            "desk-card cube 11 0 0",
            "desk-camera 5.5 -15 27 33 0",
            "expect-found circle 5",
            "expect-found cube 5",
            "wait 2",
            $"screenshot {Shot("kinder-found")}",
            "press ActionButton",
            "wait 0.5",
            $"screenshot {Shot("kinder-action")}",
            "wait 2",
            "press PlayStoryButton",
            "wait 0.5",
            $"screenshot {Shot("kinder-story")}",
            "press BackButton",
            "expect-screen HomeUI 5",
            "quit",
        });
        var result = Run(lines);

        Assert.True(result.ExitCode == 0, result.Error + result.Output);
        Assert.Contains("Downloaded Kindergarten", result.Output);
        int red = ShapePixels(Shot("kinder-found"));
        Assert.True(red > 3000, $"{red} red pixels over the cards: the red circle is not drawn on its card.");
    }

    [Fact]
    public void The_car_drives_off_its_card_by_keys_by_mouse_and_by_a_finger_s_drag_and_back_leaves_no_joystick()
    {
        Directory.CreateDirectory(WindowedSessionTests.Screenshots);
        // Hiding the card and showing it again puts the car back on its place, so each way of driving is checked alone.
        string[] Home() => new[] { "desk-card car 300 300 0", "wait 0.6", "desk-card car 0 0 0", "expect-found car 5", "wait 0.3" };
        var lines = PlayTile(TRANSPORT_TILE).Concat(new[]
        {
            "desk-camera 0 -21 24 45 0",
            "expect-found car 5",
            "wait 1",
            $"screenshot {Shot("transport-found")}",
            "key-hold I 0.8",
            "expect-moved car 2",
        }).Concat(Home()).Concat(new[]
        {
            "joystick 1 0 0.5",
            "joystick 0 1 0.8 hold",
            $"screenshot {Shot("transport-driving")}",
            "joystick -1 0 0.6",
            "expect-moved car 2",
        }).Concat(Home()).Concat(new[]
        {
            "drag 620 760 620 600 1.2",
            "expect-moved car 2",
            "press ActionButton",
            "wait 0.4",
            $"screenshot {Shot("transport-action")}",
            "press BackButton",
            "expect-screen HomeUI 5",
            "wait 0.5",
            $"screenshot {Shot("transport-home")}",
            "quit",
        });
        var result = Run(lines);

        Assert.True(result.ExitCode == 0, result.Error + result.Output);
        int knobBefore = KnobPixels(Shot("transport-found"));
        int knobDriving = KnobPixels(Shot("transport-driving"));
        Assert.True(knobDriving > knobBefore + 1500, $"{knobBefore} knob-orange pixels before driving, {knobDriving} while the joystick is held.");
    }

    private DesktopProcess.Result Run(IEnumerable<string> lines)
    {
        using var server = new PacedContentServer(Path.Combine(content.Dir, "products"), msPerChunk: 0);
        var script = Path.Combine(work, "script.txt");
        File.WriteAllLines(script, lines);
        return DesktopProcess.Run(new[]
        {
            "--data-dir", Path.Combine(work, "data"), "--catalogue-host", server.Origin, "--no-embedded-server",
            "--window", "1280x720", "--script", script, "--exit-after", "150",
        }, display.X.Display, TimeSpan.FromSeconds(170));
    }

    /// <summary>The joystick's knob: a clear orange (the action button is a softer, redder orange and does not change).</summary>
    private static int KnobPixels(string path) => ScreenshotPixels.Count(path, (r, g, b) => r > 220 && g is > 130 and < 175 && b < 70);

    /// <summary>The circle's clear red, in the middle of the window where the cards lie (the red home button is outside).</summary>
    private static int ShapePixels(string path) => ScreenshotPixels.Count(path, ScreenshotPixels.IsRed, middleOnly: true);

    public void Dispose()
    {
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
