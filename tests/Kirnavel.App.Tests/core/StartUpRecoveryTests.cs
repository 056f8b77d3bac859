/*
 * Makes the catalogue merge fail during start-up and checks the fallback: home opens with the
 * twelve built-in products, one toast tells the user, and the log names the failure. The bad JSON
 * must be set after the first Step and before StartHome, while the routine is still waiting.
 */
using System.Text.Json.Nodes;
using Kirnavel.App.Tests.Support;
using Kirnavel.Engine.Platform;

namespace Kirnavel.App.Tests.Core;

public class StartUpRecoveryTests
{
    [Fact]
    public void A_catalogue_routine_that_fails_still_brings_up_home_with_the_built_in_products_and_a_message()
    {
        using var log = new LogCapture();
        // Both errors are declared up front, because an undeclared logged error makes the harness
        // throw.
        using var app = new AppHarness()
            .ExpectError("Routine of UIController on 'MainApplication/Controllers' failed")
            .ExpectError("The catalogue routine ended without bringing up the home screen");
        var toasts = ToastWatcher.AddTo(app.World);
        app.Step(); // start-up has run and the routine waits for the catalogue request
        app.Model.MainRemoteService.productsJson = new JsonArray(); // the merge of this throws

        app.StartHome();
        app.Step(5);

        Assert.Equal(12, app.Model.CurrentUserData.Products.Length);
        Assert.Equal("Alphabet", app.Model.CurrentUserData.Products[0].ProductName);
        Assert.Equal(new[] { "Something went wrong while loading. Showing the built-in products." }, toasts.Shown);
        Assert.True(log.Contains("The catalogue routine ended without bringing up the home screen"), string.Join("\n", log.Messages));
    }
}
