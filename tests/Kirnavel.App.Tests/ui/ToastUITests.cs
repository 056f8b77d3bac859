/*
 * Checks the timing of the toast message by running the world for set spans and reading the
 * animator's "Hide" flag and the object's active state, and checks which language the loading
 * screen's warning uses. A toast passes through three states: shown, hiding from one second on,
 * and inactive from two seconds on with the flag cleared for the next message.
 */
using Kirnavel.App.UI;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.Tests.UI;

public class ToastUITests
{
    /// <summary>
    /// Ownership of the harness passes to the caller, which is why the tests bind it to a using
    /// variable.
    /// </summary>
    private static (AppHarness App, ToastUI Toast, Label Text) Setup()
    {
        var app = new AppHarness().StartHome();
        var toast = app.Screens.ToastUI;
        return (app, toast, toast.textObject.GetComponent<Label>()!);
    }

    [Fact]
    public void A_message_shows_for_a_second_hides_during_the_next_and_is_gone_at_two()
    {
        var (app, toast, text) = Setup();
        using var _ = app;
        toast.ShowMessage("Video saved");
        app.World.Step(1f / 60f);

        Assert.True(toast.SceneObject.ActiveSelf);
        Assert.Equal("Video saved", text.Text);
        // The elapsed time is about 0.92 s here, then 1.12 s and 2.12 s after the next two runs,
        // so the checks fall on both sides of the one-second and two-second marks.
        app.World.Run(0.9f);
        Assert.False(toast.CurrentAnimator!.GetBool("Hide"));
        app.World.Run(0.2f);
        Assert.True(toast.CurrentAnimator.GetBool("Hide"));
        app.World.Run(1f);

        Assert.False(toast.SceneObject.ActiveSelf);
        Assert.False(toast.CurrentAnimator.GetBool("Hide"));
    }

    [Fact]
    public void A_second_message_replaces_the_text_and_ends_with_the_first_s_timeline()
    {
        var (app, toast, text) = Setup();
        using var _ = app;
        toast.ShowMessage("first");
        app.World.Run(0.5f);
        toast.ShowMessage("second");
        Assert.Equal("second", text.Text);

        // This is 2.05 s after the first message but only 1.55 s after the second, so the toast
        // would still be up if the second had restarted the clock.
        app.World.Run(1.55f);
        Assert.False(toast.SceneObject.ActiveSelf);
        // Long enough for a timer of the second message to run out as well; it must not bring the
        // toast back or leave the flag set.
        app.World.Run(2f);

        Assert.False(toast.SceneObject.ActiveSelf);
        Assert.False(toast.CurrentAnimator!.GetBool("Hide"));
    }

    [Fact]
    public void The_loading_warning_follows_the_stored_language_not_a_preview()
    {
        using var app = new AppHarness().StartHome();
        app.App.Notify(Kirnavel.App.Core.AppNotification.SELECT_SETTINGS, app.App, Array.Empty<object>());
        app.Press("LangRightButton");
        app.Screens.HideLastUI();
        app.Screens.ShowLoadingUI();

        // The arrow only previewed another language and nothing was applied, so the stored
        // language is still "en" and decides the text.
        Assert.Equal(app.Model.CurrentLangsData["en"].ARWarningMessage, app.Screens.LoadingUI.WarningLabel.Text);
        Assert.Equal(1080f, app.Screens.LoadingUI.BackgroundImage.SizeDelta.Y, 2);
    }
}
