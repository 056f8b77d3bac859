/*
 * Runs the app in a harness and checks what broadcasts and start-up leave behind: the order in
 * which notifications reach a recording controller, the languages held in the user data, and the
 * count of camera permission requests. Stored data is written to a temporary directory before the
 * harness is built on it, because start-up reads it from there. The model is examined after
 * StartHome or Step has let start-up run.
 */
using Kirnavel.App.Content;
using Kirnavel.App.Core;
using Kirnavel.App.Play;
using Kirnavel.Engine.Platform;

namespace Kirnavel.App.Tests.Core;

public class BusTests
{
    [Fact]
    public void A_nested_broadcast_completes_before_the_outer_one_moves_on()
    {
        using var app = new AppHarness();
        var recorder = RecordingController.AddTo(app);
        app.StartHome();
        // Drops whatever start-up broadcast, so the exact list compared below covers this one
        // notification and what it sets off.
        recorder.Received.Clear();
        var product = app.Model.CurrentUserData.Products[0];
        var path = BundleFiles.WriteFor(app.DataDir, product, app.Model.CurrentUserData.Lang,
            w => GameTemplates.AddView<AbcGameView>(w, product.ProductGamePrefabName, true, Array.Empty<string>()));
        // The bundle is put in the model by hand, because the notification below announces a
        // finished load without any loading having taken place.
        app.Model.CurrentAssetBundle = Engine.Content.ContentBundle.Open(path, ContentTypes.Registry);

        app.App.Notify(AppNotification.LOAD_ASSETS_COMPLETE, this, new object[] { product });

        // The UI controller sits before the recorder, so the inner StartGame reaches it first, and the game's
        // story-button broadcast from inside the start reaches it before that.
        Assert.Equal(new[] { "UpdatePlayStoryButtonState", "StartGame", "LoadAssetsComplete" }, recorder.Names);
        // Index 1 is the inner StartGame, which must carry the same product instance and nothing
        // else.
        Assert.Same(product, recorder.Received[1].Data[0]);
        Assert.Single(recorder.Received[1].Data);
        Assert.Same(app.Screens.CameraUI.SceneObject, app.Screens.LastUI);
    }

    [Fact]
    public void An_unknown_notification_changes_nothing()
    {
        using var app = new AppHarness();
        app.StartHome();
        app.App.Notify("NoSuchEvent", this, Array.Empty<object>());
        Assert.True(app.OnHome);
    }

    [Fact]
    public void A_missing_cards_language_takes_the_interface_language_before_the_controllers_start()
    {
        var dir = Directory.CreateTempSubdirectory("kv-bus-").FullName;
        UserDataFile.Save(Path.Combine(dir, "userData.gd"), new UserData { Lang = "lv", CardsLang = null });
        using var app = new AppHarness(dataDir: dir);
        app.Step();
        Assert.Equal("lv", app.Model.CurrentUserData.CardsLang);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_stored_language_without_a_record_falls_back_to_english_and_says_so()
    {
        using var log = new LogCapture();
        var dir = Directory.CreateTempSubdirectory("kv-bus-").FullName;
        UserDataFile.Save(Path.Combine(dir, "userData.gd"), new UserData { Lang = "xx", CardsLang = "xx" });
        using var app = new AppHarness(dataDir: dir);
        app.StartHome();
        Assert.Equal("en", app.Model.CurrentUserData.Lang);
        Assert.True(log.Contains("'xx' has no record"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Start_up_asks_for_the_camera_permission_only_when_it_is_missing()
    {
        using var withCamera = new AppHarness();
        withCamera.Step();
        Assert.Equal(0, withCamera.Platform.PermissionRequests);

        using var without = new AppHarness();
        // Must be set before the first step, since the request is counted right after that step.
        without.Platform.CameraAvailable = false;
        without.Step();
        Assert.Equal(1, without.Platform.PermissionRequests);
    }
}
