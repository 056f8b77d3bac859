/*
 * Checks how TrackingStateManager removes the tracking of a target, with or without its scene
 * objects. One trackable stands for its target: the other objects that track the same name go with
 * it. Removal is asked for first and takes effect in the next World.Step, so the tests step before
 * they look at the result.
 */
using Kirnavel.Tracking.Tests.Fixtures;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.Tracking.Tests.Tracker;

public sealed class TrackingStateManagerTests
{
    [Fact]
    public void Destroys_every_tracking_object_of_the_target_with_its_scene_objects()
    {
        using var world = new TrackedWorld(null);
        var fox = world.AddTarget("fox");
        var foxAgain = world.AddTarget("fox");
        var owl = world.AddTarget("owl");
        var manager = world.World.RequireService<TrackingStateManager>();

        manager.DestroyTrackableBehavioursForTrackable(fox.GetComponent<ImageTargetTrackable>()!, destroyGameObjects: true);
        // Still alive right after the call, so code running in the same frame can go on using the
        // object.
        Assert.False(fox.IsDestroyed);
        world.World.Step(0.01f);

        Assert.True(fox.IsDestroyed);
        Assert.True(foxAgain.IsDestroyed);
        Assert.True(fox.Find("Model")!.IsDestroyed);
        Assert.False(owl.IsDestroyed);
        // Both fox entries are gone from the manager's list, and the owl's is left.
        Assert.Single(manager.GetTrackableBehaviours());
    }

    [Fact]
    public void Without_the_scene_objects_only_the_tracking_components_go()
    {
        using var world = new TrackedWorld(null);
        var fox = world.AddTarget("fox");
        var manager = world.World.RequireService<TrackingStateManager>();

        manager.DestroyTrackableBehavioursForTrackable(fox.GetComponent<ImageTargetTrackable>()!, destroyGameObjects: false);
        world.World.Step(0.01f);

        Assert.False(fox.IsDestroyed);
        Assert.Null(fox.GetComponent<ImageTargetTrackable>());
        // The event source goes together with the trackable, though only the trackable was passed
        // in.
        Assert.Null(fox.GetComponent<TargetEventSource>());
    }

    [Fact]
    public void A_trackable_already_destroyed_throws()
    {
        using var world = new TrackedWorld(null);
        var trackable = world.AddTarget("fox").GetComponent<ImageTargetTrackable>()!;
        var manager = world.World.RequireService<TrackingStateManager>();
        manager.DestroyTrackableBehavioursForTrackable(trackable, true);
        // The step completes the first removal; the second call then meets a destroyed trackable.
        world.World.Step(0.01f);

        Assert.Throws<InvalidOperationException>(() => manager.DestroyTrackableBehavioursForTrackable(trackable, true));
    }
}
