/*
 * Plays a product through the app harness and checks which asset bundle the model holds
 * afterwards, both when the bundle opens and when it cannot. Each test attaches a
 * RecordingController before StartHome, prepares the bundle files in the harness's data folder,
 * sends SELECT_PLAY and steps the app until a given notification has been recorded. The bundle,
 * screen and log checks come after that wait, because loading goes on over several steps.
 */
using Kirnavel.App.Core;
using Kirnavel.App.Play;
using Kirnavel.Engine.Platform;

namespace Kirnavel.App.Tests.Content;

public class LoadAssetBundleTests
{
    [Fact]
    public void Play_opens_the_bundle_of_the_interface_language_and_closes_the_one_before()
    {
        using var app = new AppHarness();
        var recorder = RecordingController.AddTo(app);
        app.StartHome();
        var products = app.Model.CurrentUserData.Products;
        // The two languages differ on purpose: the path checked below contains "ru", so it can
        // only come from Lang and not from CardsLang.
        app.Model.CurrentUserData.Lang = "ru";
        app.Model.CurrentUserData.CardsLang = "pl";
        // Bundles with a game to play and card data in the cards language, so the camera screen stays up.
        BundleFiles.WriteFor(app.DataDir, products[0], "ru", w => GameTemplates.AddView<AbcGameView>(w, products[0].ProductGamePrefabName, true, Array.Empty<string>()));
        BundleFiles.WriteFor(app.DataDir, products[1], "ru", w => GameTemplates.AddView<AbcGameView>(w, products[1].ProductGamePrefabName, true, Array.Empty<string>()));
        app.WriteDataSet(products[0], new[] { "a" });
        app.WriteDataSet(products[1], new[] { "b" });

        app.App.Notify(AppNotification.SELECT_PLAY, this, new object[] { products[0] });
        // Checked before any step is taken: the loading screen must be up by the time Notify
        // returns.
        Assert.Same(app.Screens.LoadingUI.SceneObject, app.Screens.LastUI);
        app.StepUntil(() => recorder.Names.Contains("StartGame"));
        var first = app.Model.CurrentAssetBundle!;
        Assert.EndsWith("/Alphabet/assetbundles/ru/Alphabet", first.Path);
        Assert.Same(app.Screens.CameraUI.SceneObject, app.Screens.LastUI);

        // Without this the "StartGame" of the first round would end the next StepUntil at once,
        // before the second bundle is loaded.
        recorder.Received.Clear();
        app.App.Notify(AppNotification.SELECT_PLAY, this, new object[] { products[1] });
        app.StepUntil(() => recorder.Names.Contains("StartGame"));

        // first still refers to the bundle object of the first round, so this shows that changing
        // products closed that very object.
        Assert.False(first.IsOpen);
        Assert.True(app.Model.CurrentAssetBundle!.IsOpen);
        Assert.NotSame(first, app.Model.CurrentAssetBundle);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not-a-zip")]
    [InlineData("over its budget")] // twelve 8192-pixel pictures in a 4 MB file would decode to 3 GB
    public void A_bundle_that_cannot_be_opened_returns_home_with_a_message_and_starts_no_game(string kind)
    {
        using var log = new LogCapture();
        using var app = new AppHarness(deviceLocale: "de_DE.UTF-8").ExpectError("failed to open").ExpectError("could not be opened");
        var recorder = RecordingController.AddTo(app);
        app.StartHome();
        var product = app.Model.CurrentUserData.Products[0];
        // The "missing" case matches neither branch, so no bundle file is written for the product.
        if (kind == "not-a-zip")
        {
            // WriteFor supplies the path the app will look at; the valid bundle it leaves there is
            // then overwritten.
            var path = BundleFiles.WriteFor(app.DataDir, product, "de");
            File.WriteAllText(path, "this is not an archive");
        }
        else if (kind == "over its budget")
        {
            var path = BundleFiles.WriteFor(app.DataDir, product, "de");
            File.WriteAllBytes(path, new Kirnavel.TestSupport.Hostile.HostileBundle()
                .AddTextures(12, Kirnavel.TestSupport.Hostile.HostileBundle.BlankPng(8192)).ToBytes(product.ProductName));
        }

        app.App.Notify(AppNotification.SELECT_PLAY, this, new object[] { product });
        // The failing load also ends in LoadAssetsComplete, so the wait is for that and the
        // absence of StartGame is checked afterwards.
        app.StepUntil(() => recorder.Names.Contains("LoadAssetsComplete"));

        Assert.Null(app.Model.CurrentAssetBundle);
        Assert.DoesNotContain("StartGame", recorder.Names);
        Assert.True(app.OnHome);
        Assert.True(log.Contains("could not be opened"));
        Assert.True(app.Screens.ToastUI.SceneObject.ActiveSelf || app.Model.CurrentLangsData["de"].ProductOpenErrorMessage.Length > 0);
        if (kind == "over its budget")
        {
            // 12 pictures of 8192 x 8192 pixels are 12 x 67108864 = 805306368.
            Assert.True(log.Contains("its textures come to 805306368 pixels"), string.Join("\n", log.Messages));
        }
    }
}
