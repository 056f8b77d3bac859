using Kirnavel.Engine.Scene;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// Binds its scene object to one target (by name) of the active datasets. Each frame the tracking engine reports
/// the target's status here and, while the target is seen, sets the object's world pose; the report is passed on
/// to the <see cref="TargetEventSource"/> on the same object.
/// </summary>
public sealed class ImageTargetTrackable : Component
{
    /// <summary>Name of the target in its dataset (set in the template).</summary>
    public string TargetName = "";

    /// <summary>The status of the last report (NoPose before any).</summary>
    public TrackingStatus Status { get; private set; } = TrackingStatus.NoPose;

    /// <summary>The last observation with a pose, or null.</summary>
    public TargetObservation? LastObservation { get; private set; }

    /// <summary>Reports this frame's status (the tracking engine calls it once per frame, on the main thread).</summary>
    public void Report(TrackingStatus status, TargetObservation? observation = null)
    {
        Status = status;
        if (observation != null)
        {
            LastObservation = observation;
        }

        SceneObject.GetComponent<TargetEventSource>()?.OnStatusReported(status);
    }
}
