/*
 * Drives single AR items through tracking reports, without a game view or a real tracker. AddItem
 * builds a card target with a model and a figure, adds it to the running scene and initialises the
 * item; Report then pushes a status into the card's trackable, and the item reacts through its
 * found and lost callbacks. The tests cover the pose reset, how statuses map to found and lost,
 * the order of capture and callbacks, and a failing Dispose.
 */
using System.Numerics;
using Kirnavel.App.Behaviours;
using Kirnavel.App.Play;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.App.Tests.Play;

public class ARItemTests
{
    /// <summary>A card's target object built as a template would be, added to the running scene.</summary>
    private static T AddItem<T>(AppHarness play, string card) where T : BaseARItem, new()
    {
        var target = new SceneObject(card);
        target.AddComponent<ImageTargetTrackable>().TargetName = card;
        target.AddComponent<TargetEventSource>();
        var item = target.AddComponent<T>();
        var model = new SceneObject("Model");
        model.SetParent(target);
        model.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        model.Transform.LocalScale = new Vector3(0.5f);
        var figure = new SceneObject("Figure");
        figure.SetParent(model);
        figure.AddComponent<RCGetTexture>();
        item.AugmentableObject = model;
        // Only colouring pages need the mesh object, whose RCGetTexture is the capture they switch
        // on and off.
        if (item is ColorARItem colour)
        {
            colour.MainMeshObject = figure;
        }

        // InitView comes last, when the model, its pose and the mesh object are in place. The pose
        // set above, height 0.01 and scale 0.5, is the one the tests expect to see restored.
        play.World.Add(target);
        item.InitView();
        return item;
    }

    private static void Report(BaseARItem item, TrackingStatus status) =>
        item.SceneObject.GetComponent<ImageTargetTrackable>()!.Report(status);

    [Fact]
    public void A_found_again_card_shows_its_model_in_the_recorded_pose_with_no_action()
    {
        using var play = new AppHarness().StartHome();
        var item = AddItem<BaseARItem>(play, "owl");
        Report(item, TrackingStatus.Tracked);
        var model = item.AugmentableObject!;
        // Position, rotation, scale and animation are all moved off their defaults, so that each
        // reset can be seen on its own.
        model.Transform.LocalPosition = new Vector3(0.2f, 0, 0);
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        model.Transform.LocalScale = new Vector3(2f);
        item.AnimationIndex = 2;

        Report(item, TrackingStatus.NoPose);
        Assert.False(item.IsAugmentedActive);
        Report(item, TrackingStatus.Tracked);

        Assert.True(item.IsAugmentedActive);
        Assert.Equal(new Vector3(0, 0.01f, 0), model.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, model.Transform.LocalRotation);
        Assert.Equal(new Vector3(0.5f), model.Transform.LocalScale);
        Assert.Equal(0, item.AnimationIndex);
    }

    [Fact]
    public void A_card_never_found_reports_lost_once_and_extended_tracking_counts_as_lost()
    {
        using var play = new AppHarness().StartHome();
        var item = AddItem<BaseARItem>(play, "owl");
        var calls = new List<string>();
        item.OnTargetFound = i => calls.Add("found " + (i == item));
        item.OnTargetLost = i => calls.Add("lost " + (i == item));

        // The first NoPose gives "lost" although the card was never found, and the second gives
        // nothing because the state is unchanged. Tracked gives "found", and ExtendedTracked gives
        // "lost" again, so a pose without the card in sight does not keep the model up.
        Report(item, TrackingStatus.NoPose);
        Report(item, TrackingStatus.NoPose);
        Report(item, TrackingStatus.Tracked);
        Report(item, TrackingStatus.ExtendedTracked);

        Assert.Equal(new[] { "lost True", "found True", "lost True" }, calls);
        Assert.False(item.IsAugmentedActive);
    }

    [Fact]
    public void A_colouring_page_switches_its_capture_on_after_the_view_has_handled_found_and_off_after_lost()
    {
        using var play = new AppHarness().StartHome();
        var item = AddItem<ColorARItem>(play, "butterfly");
        var capture = item.MainMeshObject!.GetComponent<RCGetTexture>()!;
        var seen = new List<string>();
        // The callbacks read the flag at the moment they run. False during found means the capture
        // goes on only after the handler; true during lost means it goes off only after it, so a
        // lost handler can still count on the capture.
        item.OnTargetFound = _ => seen.Add("found sees " + capture.IsObjectShowed);
        item.OnTargetLost = _ => seen.Add("lost sees " + capture.IsObjectShowed);

        Report(item, TrackingStatus.Tracked);
        Assert.True(capture.IsObjectShowed);
        Report(item, TrackingStatus.NoPose);

        Assert.False(capture.IsObjectShowed);
        Assert.Equal(new[] { "found sees False", "lost sees True" }, seen);
    }

    [Fact]
    public void A_dispose_that_fails_is_logged_and_the_next_item_is_still_disposed()
    {
        using var log = new LogCapture();
        using var play = new AppHarness().StartHome().ExpectError("'owl' has no trackable component");
        var broken = AddItem<BaseARItem>(play, "owl");
        var fine = AddItem<BaseARItem>(play, "fox");
        // Removes the component that Dispose needs, and runs a frame before Dispose is called.
        broken.SceneObject.GetComponent<ImageTargetTrackable>()!.Destroy();
        play.Step();

        // The loop has no try: if the first Dispose let its exception out, the second item would
        // not be reached.
        foreach (var item in new[] { broken, fine })
        {
            item.Dispose();
        }

        play.Step();
        Assert.True(log.Contains("has no trackable component"));
        Assert.True(fine.SceneObject.IsDestroyed);
        // The failed Dispose gave up before destroying its scene object, so the broken card stays
        // in the scene while the other one is gone.
        Assert.False(broken.SceneObject.IsDestroyed);
    }
}
