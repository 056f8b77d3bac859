using Kirnavel.App.Play;
using Kirnavel.App.UI;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.UI;
using Kirnavel.Tracking.Cameras;

namespace Kirnavel.App.Tests.UI;

/// <summary>The camera screen when the camera keeps failing under a game: the models leave, a notice says why, and both come back.</summary>
[Collection("ZoomValue")]
public class RecognitionNoticeTests
{
    [Theory]
    [InlineData("en", "Card recognition has stopped. Please go back home and start again.")]
    [InlineData("de", "Die Kartenerkennung ist stehen geblieben. Geh bitte zurück zum Start und versuch es noch einmal.")]
    public void A_camera_that_keeps_failing_hides_the_models_and_says_recognition_stopped_until_it_works_again(string lang, string text)
    {
        using var log = new LogCapture();
        var desk = new VirtualDesk();
        var camera = new FaultySource(new VirtualDeskSource(desk));
        using var play = new AppHarness(camera: camera).StartHome().ExpectError("Recognition failed while reading the camera");
        // The engine lays out the cards on a desk it is given directly; through the wrapper, the test does.
        play.Tracker.ActiveTargetsChanged += desk.ShowTargets;
        play.Model.CurrentUserData.Lang = lang;
        var product = play.Product("ButterflyColoring");
        play.Install<BFColoringGameView>(product, false, "first");
        var view = play.Play(product)!;
        var notice = play.World.FindComponent<RecognitionNotice>(includeInactive: true)!;
        play.StepUntil(() => view.VisibleTargets.Count == 1, "the card to be found");
        Assert.False(notice.IsShown);

        camera.Fault = () => new NullReferenceException();
        play.Step(10);
        Assert.False(notice.IsShown);
        play.Step(30);

        Assert.True(notice.IsShown);
        Assert.Equal(text, notice.Text.Text);
        Assert.Empty(view.VisibleTargets);
        Assert.Equal(1, log.Count("Recognition failed while reading the camera"));

        camera.Fault = null;
        play.StepUntil(() => view.VisibleTargets.Count == 1, "the card to be found again");
        Assert.False(notice.IsShown);
        Assert.Equal(1, log.Count("Recognition failed"));
    }
}
