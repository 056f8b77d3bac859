/*
 * Puts a component whose update hook throws on the loading screen of a headless app. The first
 * test leaves the error undeclared and gets it as an exception out of Step; the second declares it
 * with ExpectError and runs on to home.
 */
using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Tests.Core;

/// <summary>A component that throws inside the running app: seen once, switched off, and never a silent pass.</summary>
public class HookFaultTests
{
    private sealed class BrokenSpinner : Component
    {
        public int Updates;

        protected override void OnUpdate()
        {
            // Counted before the throw, so the number tells how often the hook was entered
            // although it never completes.
            Updates++;
            throw new InvalidOperationException("the spinner broke");
        }
    }

    [Fact]
    [HookFaultsExpected]
    public void A_hook_that_throws_fails_the_headless_test_and_the_app_goes_on_without_it()
    {
        using var app = new AppHarness();
        var loading = app.Screens.LoadingUI.SceneObject;
        var broken = loading.AddComponent<BrokenSpinner>();

        var fault = Assert.Throws<UnexpectedLogErrorException>(() => app.Step());

        var line = Assert.Single(fault.Lines);
        Assert.StartsWith($"BrokenSpinner on '{loading.Path}' failed in its update hook and is switched off: System.InvalidOperationException: the spinner broke", line);
        Assert.False(broken.Enabled);
        app.StartHome(); // reported once: the frames go on, and so does the app
        // Still 1 after the frames of StartHome, which proves that the switched-off component was
        // not called again.
        Assert.Equal(1, broken.Updates);
    }

    [Fact]
    [HookFaultsExpected]
    public void An_error_the_test_declares_lets_it_pass()
    {
        using var app = new AppHarness().ExpectError("the spinner broke");
        app.Screens.LoadingUI.SceneObject.AddComponent<BrokenSpinner>();

        app.StartHome();

        // Declaring an error does not hide it: it is still recorded, and just once.
        Assert.Single(app.Logged.Errors, e => e.Contains("the spinner broke", StringComparison.Ordinal));
    }
}
