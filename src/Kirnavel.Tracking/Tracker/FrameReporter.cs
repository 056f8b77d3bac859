using System.Numerics;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Tracking.Cameras;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// The main-thread half of the tracking engine: takes the finished frames in order, shows one picture a frame on the
/// <see cref="CameraBackground"/>, sets the camera's intrinsics, and reports each bound target's status and pose
/// from the frame they were found in. Counts the worker's failures; while they keep coming the models leave the
/// frozen picture.
/// </summary>
internal sealed class FrameReporter
{
    /// <summary>Finished frames that may wait behind the one shown now.</summary>
    private const int MAX_WAITING = 2;
    private readonly Queue<FrameResult> waiting = new();
    private readonly World world;
    private readonly ObjectTracker objectTracker;
    private readonly WorkerFailures failures;
    private readonly Action firstFrame;

    public FrameReporter(World world, ObjectTracker objectTracker, WorkerFailures failures, Action firstFrame)
    {
        this.world = world;
        this.objectTracker = objectTracker;
        this.failures = failures;
        this.firstFrame = firstFrame;
    }

    public bool Started { get; private set; }

    public long FramesDelivered { get; private set; }

    public IReadOnlyList<TargetObservation> LastObservations { get; private set; } = Array.Empty<TargetObservation>();

    public TrackerFrameStats LastStats { get; private set; }

    /// <summary>
    /// Counts the finished frames and shows one picture a display frame, the oldest waiting (when
    /// <paramref name="deliver"/>; otherwise every waiting frame is let go). The tracker's cost varies from frame to
    /// frame (a search for the cards not yet found takes several frames' time, following takes a fraction of one), so
    /// frames finish in bursts; kept in order and shown one a frame, each still comes with its own poses. At most
    /// <see cref="MAX_WAITING"/> wait, so the picture never lags far behind the camera.
    /// </summary>
    public void Take(IReadOnlyList<FrameResult> finished, bool deliver)
    {
        foreach (var result in finished)
        {
            Count(result);
            if (result.Frame != null)
            {
                waiting.Enqueue(result);
            }
        }

        while (waiting.Count > (deliver ? MAX_WAITING + 1 : 0))
        {
            waiting.Dequeue().Drop();
        }

        if (waiting.Count > 0)
        {
            Deliver(waiting.Dequeue());
        }
    }

    /// <summary>Lets go of the frames still waiting to be shown.</summary>
    public void Release()
    {
        while (waiting.Count > 0)
        {
            waiting.Dequeue().Drop();
        }
    }

    private void Count(FrameResult result)
    {
        if (result.Failure != null)
        {
            bool wasFailing = failures.KeepsFailing;
            failures.Failed(result.Failure, result.FailedWhile);
            if (failures.KeepsFailing && !wasFailing && objectTracker.IsActive)
            {
                // No frame has come through for a while: the models leave the frozen picture rather than stand on it.
                LastObservations = Array.Empty<TargetObservation>();
                Report(LastObservations);
            }
        }
        else if (result.Frame != null)
        {
            failures.Succeeded();
        }
    }

    private void Deliver(FrameResult result)
    {
        if (result.Frame is not { } frame)
        {
            return;
        }

        Show(frame);
        if (!Started)
        {
            Started = true;
            firstFrame();
        }

        // A frame tracked before the tracker stopped or the datasets changed must not report anything.
        if (!objectTracker.IsActive || result.Request.Version != objectTracker.Version || !result.Request.Track)
        {
            LastObservations = Array.Empty<TargetObservation>();
            return;
        }

        LastObservations = result.Observations;
        LastStats = result.Stats;
        Report(result.Observations);
    }

    private void Show(CameraFrame frame)
    {
        FramesDelivered++;
        world.RequireService<CameraBackground>().Show(frame);
        if (Camera.MainOf(world) is { } camera)
        {
            var k = frame.Intrinsics;
            camera.Intrinsics = new Vector4((float)k.Fx, (float)k.Fy, (float)k.Cx, (float)k.Cy);
            camera.IntrinsicsSize = new Vector2(k.Width, k.Height);
        }
    }

    /// <summary>Reports every bound target's status from what a frame saw: the targets it did not see lose their pose.</summary>
    private void Report(IReadOnlyList<TargetObservation> observations)
    {
        var camera = Camera.MainOf(world);
        var names = objectTracker.ActiveTargets.Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        var reports = world.FindComponents<ImageTargetTrackable>()
            .Where(t => names.Contains(t.TargetName))
            .Select(t => (Trackable: t, Observation: observations.FirstOrDefault(o => o.Name == t.TargetName)))
            .ToList();

        // Within a frame the targets not seen report first: a lost handler that silences the game (as the game views'
        // do) must not undo what the found handler of a card seen in the same frame has just started.
        foreach (var (trackable, observation) in reports.OrderBy(r => CountsAsFound(r.Trackable, r.Observation) ? 1 : 0))
        {
            if (observation != null)
            {
                PlaceTarget(trackable.SceneObject, observation.Pose, camera);
            }

            trackable.Report(observation?.Status ?? TrackingStatus.NoPose, observation);
        }
    }

    private static bool CountsAsFound(ImageTargetTrackable trackable, TargetObservation? observation) =>
        observation != null && trackable.SceneObject.GetComponent<TargetEventSource>() is { } events && events.CountsAsFound(observation.Status);

    /// <summary>Sets a target object's world pose from its pose relative to the camera.</summary>
    private static void PlaceTarget(SceneObject target, TargetPose pose, Camera? camera)
    {
        if (camera == null)
        {
            target.Transform.Position = pose.Position;
            target.Transform.Rotation = pose.Rotation;
            return;
        }

        target.Transform.Position = camera.Transform.TransformPoint(pose.Position);
        target.Transform.Rotation = Quaternion.Normalize(camera.Transform.Rotation * pose.Rotation);
    }
}
