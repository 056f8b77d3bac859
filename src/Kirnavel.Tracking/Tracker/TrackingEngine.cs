using System.Numerics;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// The tracking system of a world. Installed once by the host with a camera source, it registers the
/// <see cref="ObjectTracker"/>, <see cref="TrackingStateManager"/>, <see cref="CameraDevice"/> and itself as
/// world services. Every frame, before the components update, it takes the newest camera frame, publishes it to
/// <see cref="CameraBackground"/>, sets the camera's intrinsics and, while the tracker runs, reports each bound
/// target's status to its trackable and sets the target object's world pose. Statuses and poses are delivered
/// only here, on the main thread, even when frames are tracked on a worker.
/// </summary>
public sealed class TrackingEngine : IDisposable
{
    private readonly ImageTracker imageTracker;
    private readonly TrackingEngineOptions options;
    private readonly List<Action> startedCallbacks = new();
    private readonly List<Action<bool>> pauseCallbacks = new();
    private readonly FrameBufferPool frameBuffers = new(3);
    private readonly Mat frame = new();
    private readonly Mat rgba = new();
    private readonly VirtualDeskControls? deskControls;
    private readonly List<(string Target, Texture2D Texture)> regionCaptures = new();
    private Task<FrameResult?>? job;
    private int trackerVersion = -1;
    /// <summary>The picture the camera background shows; the texture reads it until the next upload replaces it.</summary>
    private FrameBuffer? shownBuffer;
    private bool started;
    private bool paused;
    private bool disposed;

    private TrackingEngine(World world, ICameraSource? source, TrackingEngineOptions options)
    {
        World = world;
        Source = source;
        this.options = options;
        imageTracker = new ImageTracker(options.Tracker);
        ObjectTracker = new ObjectTracker(this);
        StateManager = new TrackingStateManager(world);
        CameraDevice = new CameraDevice(source);
        if (source is VirtualDeskSource deskSource)
        {
            ObjectTracker.ActiveTargetsChanged += deskSource.Desk.ShowTargets;
            if (options.DeskControls)
            {
                deskControls = new VirtualDeskControls(deskSource.Desk);
            }
        }
    }

    public World World { get; }

    public ICameraSource? Source { get; }

    public ObjectTracker ObjectTracker { get; }

    public TrackingStateManager StateManager { get; }

    public CameraDevice CameraDevice { get; }

    /// <summary>Whether the camera has delivered its first frame.</summary>
    public bool IsStarted => started;

    public bool IsPaused => paused;

    internal bool HasCamera => Source != null;

    /// <summary>Frames published so far.</summary>
    public long FramesDelivered { get; private set; }

    /// <summary>What the tracker saw in the last delivered frame (empty while it is stopped).</summary>
    public IReadOnlyList<TargetObservation> LastObservations { get; private set; } = Array.Empty<TargetObservation>();

    /// <summary>Timing of the last tracked frame.</summary>
    public TrackerFrameStats LastStats { get; private set; }

    /// <summary>Creates the engine for a world (with no source, the tracker never starts) and hooks it into the world's frames.</summary>
    public static TrackingEngine Install(World world, ICameraSource? source, TrackingEngineOptions? options = null)
    {
        options ??= new TrackingEngineOptions();
        if (options.OpenCvThreads > 0)
        {
            Cv2.SetNumThreads(options.OpenCvThreads);
        }

        var engine = new TrackingEngine(world, source, options);
        world.SetService(engine);
        world.SetService(engine.ObjectTracker);
        world.SetService(engine.StateManager);
        world.SetService(engine.CameraDevice);
        if (world.GetService<CameraBackground>() == null)
        {
            world.SetService(new CameraBackground());
        }

        world.BeforeUpdate += engine.OnBeforeUpdate;
        return engine;
    }

    /// <summary>
    /// Copies the target's card as the camera sees it, rectified to the card's own rectangle and orientation, into
    /// the texture every frame the target is tracked (colouring pages show the child's colours this way). The
    /// texture keeps its size.
    /// </summary>
    public void CaptureTargetRegion(string targetName, Texture2D texture)
    {
        lock (regionCaptures)
        {
            regionCaptures.RemoveAll(c => c.Texture == texture);
            regionCaptures.Add((targetName, texture));
        }
    }

    public void StopCapturingTargetRegion(Texture2D texture)
    {
        lock (regionCaptures)
        {
            regionCaptures.RemoveAll(c => c.Texture == texture);
        }
    }

    /// <summary>Called once when the camera has started (at once when it already has).</summary>
    public void RegisterStartedCallback(Action callback)
    {
        startedCallbacks.Add(callback);
        if (started)
        {
            Invoke(callback, "started");
        }
    }

    public void UnregisterStartedCallback(Action callback) => startedCallbacks.Remove(callback);

    /// <summary>Called with true when the application is paused and false when it resumes.</summary>
    public void RegisterOnPauseCallback(Action<bool> callback) => pauseCallbacks.Add(callback);

    public void UnregisterOnPauseCallback(Action<bool> callback) => pauseCallbacks.Remove(callback);

    /// <summary>The host tells the engine that the application lost or regained the foreground.</summary>
    public void SetPaused(bool value)
    {
        if (paused == value)
        {
            return;
        }

        paused = value;
        foreach (var callback in pauseCallbacks.ToArray())
        {
            Invoke(() => callback(value), "pause");
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        World.BeforeUpdate -= OnBeforeUpdate;
        if (Source is VirtualDeskSource deskSource)
        {
            ObjectTracker.ActiveTargetsChanged -= deskSource.Desk.ShowTargets;
        }

        // A frame still being tracked keeps its resources until it is done; nothing waits for it.
        if (job is { IsCompleted: false } running)
        {
            running.ContinueWith(_ => Release(), TaskScheduler.Default);
        }
        else
        {
            Release();
        }
    }

    private void Release()
    {
        imageTracker.Dispose();
        Source?.Dispose();
        frame.Dispose();
        rgba.Dispose();
    }

    private void OnBeforeUpdate()
    {
        if (Source == null || paused || disposed)
        {
            return;
        }

        var background = World.GetService<CameraBackground>();
        if (deskControls != null && background is { Visible: true })
        {
            deskControls.Update(World.Input, World.Clock.DeltaTime, Camera.MainOf(World));
        }

        (string, Texture2D)[] captures;
        lock (regionCaptures)
        {
            captures = regionCaptures.ToArray();
        }

        var request = new FrameRequest(ObjectTracker.IsActive, ObjectTracker.Version, ObjectTracker.ActiveTargets, World.Clock.TimeExact,
            captures.Select(c => (c.Item1, c.Item2.Width, c.Item2.Height)).ToArray());
        if (!options.RunOnWorker)
        {
            Deliver(Produce(request));
            return;
        }

        if (job is { IsCompleted: true })
        {
            var finished = job;
            job = null;
            if (finished.IsCompletedSuccessfully)
            {
                Deliver(finished.Result);
            }
        }

        if (job == null)
        {
            job = Task.Run(() => Produce(request));
        }
    }

    /// <summary>Reads and tracks one frame; runs on the worker when there is one, and touches no scene object.</summary>
    private FrameResult? Produce(FrameRequest request)
    {
        try
        {
            CameraDevice.ApplyPendingFocus();
            if (!Source!.Read(frame) || frame.Empty())
            {
                return null;
            }

            if (request.Version != trackerVersion)
            {
                // The targets or the running state changed: tracks from before mean nothing now.
                imageTracker.SetTargets(request.Targets);
                imageTracker.Reset();
                trackerVersion = request.Version;
            }

            IReadOnlyList<TargetObservation> observations = Array.Empty<TargetObservation>();
            TrackerFrameStats stats = default;
            if (request.Track && request.Targets.Count > 0)
            {
                observations = imageTracker.Process(frame, Source.Intrinsics, request.Time);
                stats = imageTracker.LastStats;
            }

            var regions = Rectify(request, observations);
            Cv2.CvtColor(frame, rgba, frame.Channels() == 1 ? ColorConversionCodes.GRAY2RGBA : ColorConversionCodes.BGR2RGBA);
            var buffer = frameBuffers.Rent(rgba.Cols * rgba.Rows * 4);
            MatBytes.CopyTo(rgba, buffer.Array);
            return new FrameResult(request, buffer, rgba.Cols, rgba.Rows, Source.Intrinsics.ScaledTo(rgba.Cols, rgba.Rows), observations, stats, regions);
        }
        catch (Exception ex) when (ex is OpenCVException or InvalidOperationException or ArgumentException or IOException)
        {
            Log.Error($"The camera frame could not be read or tracked: {ex.Message}");
            return null;
        }
    }

    private void Deliver(FrameResult? result)
    {
        if (result == null)
        {
            return;
        }

        PublishFrame(result);
        if (!started)
        {
            started = true;
            foreach (var callback in startedCallbacks.ToArray())
            {
                Invoke(callback, "started");
            }
        }

        // A frame tracked before the tracker stopped or the datasets changed must not report anything.
        if (!ObjectTracker.IsActive || result.Request.Version != ObjectTracker.Version || !result.Request.Track)
        {
            LastObservations = Array.Empty<TargetObservation>();
            return;
        }

        LastObservations = result.Observations;
        LastStats = result.Stats;
        DeliverRegions(result);
        var camera = Camera.MainOf(World);
        var names = ObjectTracker.ActiveTargets.Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        var reports = World.FindComponents<ImageTargetTrackable>()
            .Where(t => names.Contains(t.TargetName))
            .Select(t => (Trackable: t, Observation: result.Observations.FirstOrDefault(o => o.Name == t.TargetName)))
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

    private void PublishFrame(FrameResult result)
    {
        FramesDelivered++;
        var background = World.GetService<CameraBackground>()!;
        if (background.Frame == null || background.Frame.IsDestroyed)
        {
            background.Frame = new Texture2D("CameraFrame", result.Width, result.Height, result.Rgba.Array);
        }
        else
        {
            background.Frame.SetPixels(result.Width, result.Height, result.Rgba.Array);
        }

        // The picture shown before stayed with the renderer until this upload replaced it; now it can be reused.
        if (shownBuffer != result.Rgba)
        {
            shownBuffer?.Dispose();
        }

        shownBuffer = result.Rgba;
        if (Camera.MainOf(World) is { } camera)
        {
            var k = result.Intrinsics;
            camera.Intrinsics = new Vector4((float)k.Fx, (float)k.Fy, (float)k.Cx, (float)k.Cy);
            camera.IntrinsicsSize = new Vector2(k.Width, k.Height);
        }
    }

    /// <summary>The card picture of each requested target seen in this frame, as RGBA of the requested size.</summary>
    private byte[]?[] Rectify(FrameRequest request, IReadOnlyList<TargetObservation> observations)
    {
        var pictures = new byte[]?[request.Regions.Length];
        for (int i = 0; i < pictures.Length; i++)
        {
            var (name, width, height) = request.Regions[i];
            if (observations.FirstOrDefault(o => o.Name == name && o.Status is TrackingStatus.Detected or TrackingStatus.Tracked) is not { } o)
            {
                continue;
            }

            // Texture pixels to reference pixels to frame pixels, sampled backwards.
            var scale = new[] { (double)o.ReferenceWidth / width, 0, 0, 0, (double)o.ReferenceHeight / height, 0, 0, 0, 1.0 };
            using var map = Homography.ToMat(Homography.Multiply(o.Homography, scale));
            using var card = new Mat();
            Cv2.WarpPerspective(frame, card, map, new Size(width, height), InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Replicate);
            using var cardRgba = new Mat();
            Cv2.CvtColor(card, cardRgba, card.Channels() == 1 ? ColorConversionCodes.GRAY2RGBA : ColorConversionCodes.BGR2RGBA);
            pictures[i] = MatBytes.ToArray(cardRgba);
        }

        return pictures;
    }

    private void DeliverRegions(FrameResult result)
    {
        for (int i = 0; i < result.Regions.Length; i++)
        {
            if (result.Regions[i] is not { } pixels)
            {
                continue;
            }

            var (name, width, height) = result.Request.Regions[i];
            lock (regionCaptures)
            {
                foreach (var (target, texture) in regionCaptures)
                {
                    if (target == name && texture.Width == width && texture.Height == height && !texture.IsDestroyed)
                    {
                        texture.SetPixels(width, height, pixels);
                    }
                }
            }
        }
    }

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

    private static void Invoke(Action callback, string what)
    {
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Error($"A tracking engine {what} callback failed: {ex}");
        }
    }

    private sealed record FrameRequest(bool Track, int Version, IReadOnlyList<ImageTarget> Targets, double Time,
        (string Target, int Width, int Height)[] Regions);

    private sealed record FrameResult(FrameRequest Request, FrameBuffer Rgba, int Width, int Height, CameraIntrinsics Intrinsics,
        IReadOnlyList<TargetObservation> Observations, TrackerFrameStats Stats, byte[]?[] Regions);
}
