/*
 * Follows a game from start to teardown through the app harness: a product is installed or given a
 * faulty bundle, Play starts it, and BackButton or the device key ends it. Much of the checking is
 * about order, so the tests hook into the notification recorder and assert the state of the app in
 * the middle of a start or stop. The rest covers bundles that cannot be played, a second play of
 * the same product, and the camera's focus mode over pause and resume.
 */
using System.Numerics;
using Kirnavel.App.Core;
using Kirnavel.App.Play;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.App.Tests.Play;

[Collection("ZoomValue")]
public class GameControllerTests
{
    private static readonly string[] Cards = { "butterfly", "ladybird" };

    [Fact]
    public void The_start_creates_the_view_under_the_view_parent_activates_the_dataset_then_initialises_and_starts_it()
    {
        using var play = new AppHarness().StartHome();
        var product = play.Product("ButterflyColoring");
        play.Install<BFColoringGameView>(product, false, Cards);
        var seen = new List<string>();
        // This handler runs inside Play, while the start is half done. What it sees fixes the
        // order: the view exists, its data set is active and it has its zoom helper, but it is not
        // started and its items have no callbacks yet.
        play.Recorder.OnReceived = (name, data) =>
        {
            if (name != AppNotification.UPDATE_PLAY_STORY_BUTTON_STATE)
            {
                return;
            }

            var view = play.Game.GameView!;
            Assert.Equal(new object[] { false }, data);
            Assert.Single(play.Tracker.GetActiveDataSets());
            Assert.Same(play.Game.ZoomHelper, view.ZoomHelper);
            Assert.False(view.IsStarted);
            Assert.All(view.ImageItems, item => Assert.Null(item.OnTargetFound));
            Assert.True(play.CameraUI.SceneObject.ActiveSelf);
            seen.Add(name);
        };

        var view = play.Play(product)!;

        // Proves that the handler above got past its filter exactly once; without this, its checks
        // could be skipped unnoticed.
        Assert.Equal(new[] { AppNotification.UPDATE_PLAY_STORY_BUTTON_STATE }, seen);
        Assert.True(view.IsStarted);
        Assert.Same(play.MainViewObject, view.SceneObject.Parent);
        Assert.Equal(new Vector3(0.5f, 0, 0), view.SceneObject.Transform.LocalPosition);
        // The targets must be active in the order in which the cards were written to the data set.
        Assert.Equal(Cards, play.Tracker.ActiveTargets.Select(t => t.Name));
        Assert.All(view.ImageItems, item => Assert.NotNull(item.OnTargetFound));
        Assert.False(play.CameraUI.PlayStoryButtonRect.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Each row breaks the bundle at a later stage: nothing stored under the prefab name, an asset
    /// of the wrong kind, a template that lacks a game view, and one whose JSON is cut off. The
    /// second value is the text the log must contain.
    /// </summary>
    [Theory]
    [InlineData("no template", "holds no game template")]
    [InlineData("not a template", "holds no game template")]
    [InlineData("template without a view", "has no game view")]
    [InlineData("template that fails to load", "could not be loaded")]
    public void A_bundle_without_a_playable_template_starts_nothing_and_goes_back_home_with_a_message(string kind, string logged)
    {
        using var log = new LogCapture();
        using var play = new AppHarness().StartHome().ExpectError(logged).ExpectError("asset 'BFColoringGame' failed to load");
        var product = play.Product("ButterflyColoring");
        play.WriteDataSet(product, Cards);
        var path = play.WriteBundle(product, w =>
        {
            // The clip is stored under the prefab's name, so a lookup by name alone would find it;
            // the kind of asset has to be checked too.
            if (kind == "not a template")
            {
                w.AddAudio(GameTemplates.Silence(product.ProductGamePrefabName, 1f));
            }
            else if (kind != "no template")
            {
                // The root gets a card but no game view component. The card lets the later check
                // show that no trackable of a rejected template stays in the scene.
                var root = new SceneObject(product.ProductGamePrefabName);
                new SceneObject("butterfly").SetParent(root);
                root.Children[0].AddComponent<ImageTargetTrackable>().TargetName = "butterfly";
                w.AddTemplate(product.ProductGamePrefabName, root);
            }
        });
        // The template is first written whole and then damaged, because the bundle itself must
        // still open.
        if (kind == "template that fails to load")
        {
            BreakTemplate(path, product.ProductGamePrefabName);
        }

        // Shown beforehand so that the check below means something: a successful start sends false
        // and hides this button, while a failed one must leave it as it was.
        play.CameraUI.UpdatePlayStoryButtonState(true);

        Assert.Null(play.Play(product));
        play.Step();

        Assert.Contains(log.Messages, m => m.Contains(logged) && m.Contains("'ButterflyColoring'"));
        Assert.Empty(play.MainViewObject.Children);
        // Inactive objects are searched as well, so a template that was instantiated but left
        // switched off would be caught.
        Assert.Empty(play.World.FindComponents<ImageTargetTrackable>(includeInactive: true));
        Assert.Empty(play.Tracker.GetActiveDataSets());
        Assert.DoesNotContain(AppNotification.UPDATE_PLAY_STORY_BUTTON_STATE, play.Recorder.Names);
        Assert.True(play.CameraUI.PlayStoryButtonRect.SceneObject.ActiveSelf);
        Assert.True(play.Screens.HomeUI.SceneObject.ActiveSelf);
        Assert.False(play.CameraUI.SceneObject.ActiveSelf);
        var toast = play.Screens.ToastUI;
        Assert.True(toast.SceneObject.ActiveSelf);
        // The toast must carry the text of the language table; the check on "Sorry" after it makes
        // sure that this text is the real message and not an empty one.
        Assert.Equal(play.Model.CurrentLangsData["en"].ProductPlayErrorMessage, toast.SceneObject.GetComponentInChildren<Engine.UI.Label>()!.Text);
        Assert.StartsWith("Sorry", toast.SceneObject.GetComponentInChildren<Engine.UI.Label>()!.Text);
    }

    /// <summary>Damages the template's JSON inside the bundle file, so the bundle opens but the template does not load.</summary>
    private static void BreakTemplate(string bundlePath, string templateName)
    {
        using var zip = System.IO.Compression.ZipFile.Open(bundlePath, System.IO.Compression.ZipArchiveMode.Update);
        // The loop deletes and creates entries, so it runs over a copy of the list.
        foreach (var entry in zip.Entries.ToList())
        {
            string text;
            // The reader has its own block because an entry cannot be deleted while its stream is
            // open.
            using (var reader = new StreamReader(entry.Open()))
            {
                text = reader.ReadToEnd();
            }

            if (text.Contains("\"kirnavel-template\"") && text.Contains(templateName))
            {
                entry.Delete();
                // The entry comes back under its old name with half its text, so 200 characters
                // become the first 100: the bundle still lists the template, but its JSON no
                // longer parses.
                using var writer = new StreamWriter(zip.CreateEntry(entry.FullName).Open());
                writer.Write(text[..(text.Length / 2)]);
            }
        }
    }

    /// <summary>
    /// The on-screen button and the Escape key must lead to the same sequence, so one test checks
    /// both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_stops_the_sounds_then_goes_home_then_tears_down_the_dataset_and_the_view(bool deviceKey)
    {
        using var log = new LogCapture();
        using var play = new AppHarness().StartHome();
        var product = play.Product("ButterflyColoring");
        play.Install<BFColoringGameView>(product, false, Cards);
        var view = play.Play(product)!;
        play.Found("butterfly");
        play.Step();
        Assert.True(play.Sound.StoryAudioSource.IsPlaying);
        Assert.True(play.Sound.BackgroundAudioSource.IsPlaying);
        var order = new List<string>();
        // At SELECT_HOME the sounds must already be silent while the data set is still loaded.
        // Together with the order of names below, this puts the teardown after the change to the
        // home screen.
        play.Recorder.OnReceived = (name, _) =>
        {
            if (name == AppNotification.SELECT_HOME)
            {
                Assert.False(play.Sound.StoryAudioSource.IsPlaying || play.Sound.BackgroundAudioSource.IsPlaying);
                Assert.Single(play.Tracker.GetDataSets());
            }

            order.Add(name);
        };

        // Marks the end of the log so far, so that only lines written by going back are compared.
        int before = log.Messages.Count;
        if (deviceKey)
        {
            // A key tap only takes effect when a frame reads the input, hence the Step; the button
            // press needs none here.
            play.World.Input.TapKey(Engine.Input.KeyCode.Escape);
            play.Step();
        }
        else
        {
            play.Press("BackButton");
        }

        Assert.Equal(new[] { AppNotification.SELECT_HOME, AppNotification.STOP_GAME }, order);
        Assert.Equal(new[] { "SelectHome" }, log.Messages.Skip(before));
        Assert.True(play.Screens.HomeUI.SceneObject.ActiveSelf);
        // Escape during a game goes home and must not quit the app as well.
        Assert.False(play.Platform.QuitRequested);
        Assert.Empty(play.Tracker.GetDataSets());
        Assert.False(view.IsStarted);
        Assert.True(view.IsDestroyed);
        Assert.Empty(play.MainViewObject.Children);
        Assert.All(view.ImageItems, item => Assert.True(item.IsDestroyed));

        // Buttons and a second stop after the view has gone reach nothing and log nothing.
        int lines = log.Messages.Count;
        play.Notify(AppNotification.SELECT_ACTION_BUTTON);
        play.Notify(AppNotification.SELECT_ZOON_BUTTON);
        play.Notify(AppNotification.STOP_GAME);
        play.Step();
        Assert.Equal(lines, log.Messages.Count);
    }

    [Fact]
    public void A_second_play_of_the_same_product_gets_a_fresh_view_with_items_initialised_from_the_new_instance()
    {
        using var play = new AppHarness().StartHome();
        var product = play.Product("ButterflyColoring");
        play.Install<BFColoringGameView>(product, false, Cards);
        var first = play.Play(product)!;
        var firstItem = play.Item("butterfly");
        play.Found("butterfly");
        // Spoils the first instance with scale 3 and an action press. If the second play reused
        // anything of it, the default scale of 0.5 or the animation index of 0 below would be off.
        firstItem.AugmentableObject!.Transform.LocalScale = new Vector3(3f);
        play.Notify(AppNotification.SELECT_ACTION_BUTTON);
        play.Press("BackButton");

        var second = play.Play(product)!;

        Assert.NotSame(first, second);
        var item = play.Item("butterfly");
        Assert.NotSame(firstItem, item);
        Assert.Equal(new Vector3(0.5f), item.DefaultScaleValue);
        // Cards seen in the first game must not count as visible in the new one before they are
        // found again.
        Assert.Empty(second.VisibleTargets);
        Assert.Single(play.Tracker.GetActiveDataSets());
        play.Found("butterfly");
        Assert.Equal(new[] { item }, second.VisibleTargets);
        Assert.Equal(0, item.AnimationIndex);
        Assert.Equal("butterfly_story_sound_en", play.Sound.StoryAudioSource.Clip!.Name);
    }

    [Fact]
    public void The_camera_is_asked_for_continuous_autofocus_when_it_starts_and_on_every_resume_but_not_on_pause()
    {
        using var play = new AppHarness(camera: new VirtualDeskSource()).StartHome();
        var device = play.World.GetService<CameraDevice>()!;
        // The camera works only while its picture is shown, so it starts with the camera screen, not at home.
        Assert.False(play.Tracking.IsStarted);
        // Showing the camera picture is what starts tracking, on the next frame.
        play.World.RequireService<CameraBackground>().Visible = true;
        play.Step();
        Assert.True(play.Tracking.IsStarted);
        Assert.Equal(FocusMode.ContinuousAuto, device.FocusMode);

        // Sets another mode by hand so that a new request can be noticed: Normal must survive the
        // pause, and only the resume may bring ContinuousAuto back.
        device.SetFocusMode(FocusMode.Normal);
        play.Tracking.SetPaused(true);
        Assert.Equal(FocusMode.Normal, device.FocusMode);
        play.Tracking.SetPaused(false);
        Assert.Equal(FocusMode.ContinuousAuto, device.FocusMode);
    }
}
