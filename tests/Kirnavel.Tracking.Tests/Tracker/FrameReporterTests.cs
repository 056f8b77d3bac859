using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tests.Fixtures;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tests.Tracker;

/// <summary>The main-thread half of the camera pipeline: frames that finish in a burst are shown one a display frame.</summary>
public sealed class FrameReporterTests
{
    [Fact]
    public void Frames_finished_together_are_shown_one_a_display_frame_in_order_and_at_most_two_wait()
    {
        using var world = new TrackedWorld(null);
        var reporter = new FrameReporter(world.World, world.Engine.ObjectTracker, world.Engine.Failures, () => { });
        var background = world.World.RequireService<CameraBackground>();
        var frames = Enumerable.Range(0, 6).Select(Frame).ToList();
        var request = new FrameRequest(false, 0, Array.Empty<Kirnavel.Tracking.DataSets.ImageTarget>(), 0);
        FrameResult Result(CameraFrame frame) => new(request, frame, Array.Empty<TargetObservation>(), default, null, "tracking");

        // A slow frame, then three more finishing at once: shown one a frame, in order.
        reporter.Take(new[] { Result(frames[0]) }, deliver: true);
        reporter.Take(new[] { Result(frames[1]), Result(frames[2]), Result(frames[3]) }, deliver: true);
        var shown = new List<double> { background.Frame!.Time };
        reporter.Take(Array.Empty<FrameResult>(), deliver: true);
        shown.Add(background.Frame!.Time);
        reporter.Take(Array.Empty<FrameResult>(), deliver: true);
        shown.Add(background.Frame!.Time);
        Assert.Equal(new double[] { 1, 2, 3 }, shown);
        Assert.True(frames[0].IsDisposed && frames[1].IsDisposed && !frames[3].IsDisposed);

        // Four at once: the oldest is let go unseen, so the picture lags at most two frames behind.
        reporter.Take(new[] { Result(frames[4]), Result(frames[5]), Result(Frame(6)), Result(Frame(7)) }, deliver: true);
        Assert.True(frames[4].IsDisposed);
        Assert.Equal(5, background.Frame!.Time);
        Assert.Equal(5, reporter.FramesDelivered);
    }

    private static CameraFrame Frame(int index)
    {
        var frame = new CameraFrame(new Mat(4, 4, MatType.CV_8UC3, Scalar.All(index)), CameraIntrinsics.FromFieldOfView(4, 4, 60), index);
        frame.Display = new FrameBuffer(_ => { }, new byte[4 * 4 * 4]);
        return frame;
    }
}
