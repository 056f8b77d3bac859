/*
 * Takes data sets through their life on an ObjectTracker and checks the return value of each call,
 * since a refused call answers false instead of throwing. A data set has to be loaded before it is
 * activated and deactivated before it is destroyed. The other tests follow what these calls do
 * elsewhere: to scene objects, to the cards on a virtual desk, and to a tracker that has no
 * camera.
 */
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tests.Fixtures;

namespace Kirnavel.Tracking.Tests.Tracker;

public sealed class ObjectTrackerTests : IClassFixture<CardSetFixture>
{
    private readonly CardSetFixture cards;

    public ObjectTrackerTests(CardSetFixture cards) => this.cards = cards;

    [Fact]
    public void Datasets_go_through_load_activate_deactivate_destroy()
    {
        using var world = new TrackedWorld(new VirtualDeskSource());
        var tracker = world.Tracker;
        var dataSet = tracker.CreateDataSet();

        Assert.False(tracker.ActivateDataSet(dataSet));
        Assert.True(dataSet.Load(cards.XmlPath));
        Assert.True(tracker.ActivateDataSet(dataSet));
        Assert.False(tracker.ActivateDataSet(dataSet));
        Assert.Equal(CardSetFixture.Names, tracker.ActiveTargets.Select(t => t.Name));
        Assert.False(tracker.DestroyDataSet(dataSet, false));

        // A second data set from the same file brings the same target names, so it is refused
        // while the first is active.
        var clash = tracker.CreateDataSet();
        Assert.True(clash.Load(cards.XmlPath));
        Assert.False(tracker.ActivateDataSet(clash));

        Assert.True(tracker.DeactivateDataSet(dataSet));
        Assert.False(tracker.DeactivateDataSet(dataSet));
        Assert.Empty(tracker.ActiveTargets);
        Assert.True(tracker.DestroyDataSet(dataSet, false));
        Assert.True(dataSet.IsDestroyed);
        Assert.False(tracker.ActivateDataSet(dataSet));
        Assert.DoesNotContain(dataSet, tracker.GetDataSets());
    }

    [Fact]
    public void Destroying_a_dataset_removes_or_keeps_its_targets_scene_objects()
    {
        using var world = new TrackedWorld(new VirtualDeskSource());
        var keptTarget = world.AddTarget("fox");
        var kept = world.Tracker.CreateDataSet();
        Assert.True(kept.Load(cards.XmlPath));
        Assert.True(world.Tracker.DestroyDataSet(kept, destroyTrackables: false));
        // Destruction of scene objects shows only after a step, so without this one the check
        // would prove nothing.
        world.Step();
        Assert.False(keptTarget.IsDestroyed);

        var removed = world.Tracker.CreateDataSet();
        Assert.True(removed.Load(cards.XmlPath));
        Assert.True(world.Tracker.DestroyDataSet(removed, destroyTrackables: true));
        world.Step();
        // The object was added before either data set was loaded, so the link between them is the
        // target's name.
        Assert.True(keptTarget.IsDestroyed);
    }

    [Fact]
    public void Without_a_camera_the_tracker_does_not_start()
    {
        using var world = new TrackedWorld(null);
        Assert.False(world.Tracker.Start());
        Assert.False(world.Tracker.IsActive);
    }

    [Fact]
    public void Activating_a_dataset_lays_its_cards_on_the_virtual_desk()
    {
        var source = new VirtualDeskSource();
        using var world = new TrackedWorld(source);
        world.StartTracking(cards.XmlPath);

        Assert.Equal(CardSetFixture.Names, source.Desk.Cards.Select(c => c.Name));
        // The first card lies at the desk's origin, and its width is given in centimetres.
        Assert.Equal((0.0, 0.0), (source.Desk.Cards[0].X, source.Desk.Cards[0].Y));
        Assert.Equal(10.0, source.Desk.Cards[0].WidthCm, 3);
    }
}
