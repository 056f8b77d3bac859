using Kirnavel.Tracking.Cameras;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// One frame's outcome, handed from the camera worker to the main thread: the frame to show (null when there is
/// none), what was seen in it (in the frame's own pixels), and what failed.
/// </summary>
internal sealed record FrameResult(FrameRequest Request, CameraFrame? Frame, IReadOnlyList<TargetObservation> Observations,
    TrackerFrameStats Stats, Exception? Failure, string FailedWhile)
{
    public static FrameResult Failed(FrameRequest request, Exception? failure, string failedWhile) =>
        new(request, null, Array.Empty<TargetObservation>(), default, failure, failedWhile);

    /// <summary>Lets go of a frame that will not be shown.</summary>
    public void Drop() => Frame?.Dispose();
}
