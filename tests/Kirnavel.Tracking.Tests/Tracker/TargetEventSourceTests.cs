/*
 * Checks how a target's reported statuses become found and lost events, and how these switch its
 * content. The worlds have no camera source; the tests call Report on the trackable themselves, so
 * the order of reports is the whole input. Results are read from listeners added to the event
 * source or from the list of events the world keeps. The expected lists are exact, so a repeated
 * event fails as much as a missing one.
 */
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.UI;
using Kirnavel.Tracking.Tests.Fixtures;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.Tracking.Tests.Tracker;

public sealed class TargetEventSourceTests
{
    [Fact]
    public void Found_enables_the_content_before_listeners_run_and_lost_disables_it_before()
    {
        using var world = new TrackedWorld(null);
        var target = world.AddTarget("fox");
        var model = target.Find("Model")!;
        var seen = new List<string>();
        var events = target.GetComponent<TargetEventSource>()!;
        // Reads the switches at the moment of the call. Called inside a listener, it records
        // whether the content had already been switched by then.
        string State() => $"{model.GetComponent<MeshRenderer>()!.Enabled}/{model.GetComponent<Collider>()!.Enabled}/{model.GetComponent<Canvas>()!.Enabled}";
        events.AddFoundListener(() => seen.Add("found " + State()));
        events.AddLostListener(() => seen.Add("lost " + State()));
        var trackable = target.GetComponent<ImageTargetTrackable>()!;

        world.Step();
        Assert.Equal("False/False/False", State());
        // Four reports must give two events: Tracked after Detected is no new find, and the second
        // NoPose is no new loss.
        trackable.Report(TrackingStatus.Detected);
        trackable.Report(TrackingStatus.Tracked);
        trackable.Report(TrackingStatus.NoPose);
        trackable.Report(TrackingStatus.NoPose);

        Assert.Equal(new[] { "found True/True/True", "lost False/False/False" }, seen);
    }

    [Fact]
    public void Lost_is_raised_once_at_the_first_report_of_a_target_never_seen()
    {
        using var world = new TrackedWorld(null);
        var trackable = world.AddTarget("owl").GetComponent<ImageTargetTrackable>()!;

        trackable.Report(TrackingStatus.NoPose);
        trackable.Report(TrackingStatus.NoPose);
        // Limited keeps a target found once it has been seen, but does not make an unseen one
        // found, so the list stays at the single loss.
        trackable.Report(TrackingStatus.Limited);

        Assert.Equal(new[] { "owl lost" }, world.Events);
    }

    [Theory]
    [InlineData(StatusFilterMode.TrackedOnly, TrackingStatus.Detected, true)]
    [InlineData(StatusFilterMode.TrackedOnly, TrackingStatus.Tracked, true)]
    [InlineData(StatusFilterMode.TrackedOnly, TrackingStatus.ExtendedTracked, false)]
    [InlineData(StatusFilterMode.TrackedOnly, TrackingStatus.Limited, true)]
    [InlineData(StatusFilterMode.TrackedOnly, TrackingStatus.NoPose, false)]
    [InlineData(StatusFilterMode.TrackedOrExtended, TrackingStatus.ExtendedTracked, true)]
    [InlineData(StatusFilterMode.TrackedOrExtended, TrackingStatus.Limited, true)]
    public void The_status_filter_decides_what_keeps_a_seen_target_found(StatusFilterMode filter, TrackingStatus status, bool found)
    {
        using var world = new TrackedWorld(null);
        var target = world.AddTarget("bear", filter);
        var trackable = target.GetComponent<ImageTargetTrackable>()!;

        // Makes the target found first, so the second report tests only whether the status keeps
        // it. With TrackedOnly, for example, Limited adds no event while ExtendedTracked adds a
        // loss.
        trackable.Report(TrackingStatus.Tracked);
        trackable.Report(status);

        Assert.Equal(found ? new[] { "bear found" } : new[] { "bear found", "bear lost" }, world.Events);
        Assert.Equal(found, target.GetComponent<TargetEventSource>()!.IsShown);
    }

    [Fact]
    public void Removed_listeners_are_not_called_and_a_failing_listener_does_not_stop_the_others()
    {
        using var world = new TrackedWorld(null);
        var target = world.AddTarget("frog");
        var events = target.GetComponent<TargetEventSource>()!;
        var calls = new List<string>();
        // Held in a variable because removal needs an equal delegate; a second lambda with the
        // same text would not match.
        Action first = () => calls.Add("first");
        // Added before the others, so that its exception comes while a later listener is still
        // waiting to be called.
        events.AddFoundListener(() => throw new InvalidOperationException("boom"));
        events.AddFoundListener(first);
        events.RemoveFoundListener(first);
        events.AddFoundListener(() => calls.Add("last"));
        // Capturing must begin before the report, as the exception shows up only in the log and
        // does not reach the caller.
        using var log = new LogCapture();

        target.GetComponent<ImageTargetTrackable>()!.Report(TrackingStatus.Detected);

        Assert.Equal(new[] { "last" }, calls);
        Assert.True(log.Contains("boom"));
    }
}
