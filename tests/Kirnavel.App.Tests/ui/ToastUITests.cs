using Kirnavel.App.UI;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.Tests.UI;

public class ToastUITests
{
    private static (AppFixture App, ToastUI Toast, Label Text) Setup()
    {
        var app = new AppFixture().StartHome();
        var toast = app.Holder.ToastUI;
        return (app, toast, toast.textObject.GetComponent<Label>()!);
    }

    [Fact]
    public void AMessageShowsForASecondHidesDuringTheNextAndIsGoneAtTwo()
    {
        var (app, toast, text) = Setup();
        using var _ = app;
        toast.ShowMessage("Video saved");
        app.World.Step(1f / 60f);

        Assert.True(toast.SceneObject.ActiveSelf);
        Assert.Equal("Video saved", text.Text);
        app.World.Run(0.9f);
        Assert.False(toast.CurrentAnimator!.GetBool("Hide"));
        app.World.Run(0.2f);
        Assert.True(toast.CurrentAnimator.GetBool("Hide"));
        app.World.Run(1f);

        Assert.False(toast.SceneObject.ActiveSelf);
        Assert.False(toast.CurrentAnimator.GetBool("Hide"));
    }

    [Fact]
    public void ASecondMessageReplacesTheTextAndEndsWithTheFirstsTimeline()
    {
        var (app, toast, text) = Setup();
        using var _ = app;
        toast.ShowMessage("first");
        app.World.Run(0.5f);
        toast.ShowMessage("second");
        Assert.Equal("second", text.Text);

        app.World.Run(1.55f);
        Assert.False(toast.SceneObject.ActiveSelf);
        app.World.Run(2f);

        Assert.False(toast.SceneObject.ActiveSelf);
        Assert.False(toast.CurrentAnimator!.GetBool("Hide"));
    }

    [Fact]
    public void TheLoadingWarningFollowsTheStoredLanguageNotAPreview()
    {
        using var app = new AppFixture().StartHome();
        app.App.Notify(Kirnavel.App.Core.AppNotification.SELECT_SETTINGS, app.App, Array.Empty<object>());
        app.Press("LangRightButton");
        app.Holder.HideLastUI();
        app.Holder.ShowLoadingUI();

        Assert.Equal(app.Model.CurrentLangsData["en"].ARWarningMessage, app.Holder.LoadingUI.WarningLabel.Text);
        Assert.Equal(1080f, app.Holder.LoadingUI.BackgroundImage.sizeDelta.Y, 2);
    }
}
