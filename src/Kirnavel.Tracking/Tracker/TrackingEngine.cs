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
/// only here, on the main thread, even when frames are tracked on a worker, and always together with the picture
/// they were found in. On the worker, frames go through two stages that overlap: while one picture is tracked,
/// the next one is read (for the virtual desk: rendered), so pictures and poses keep up with the display. The
/// camera works only while its picture is shown or the tracker runs.
/// </summary>
public sealed class TrackingEngine : IDisposable
{
    /// <summary>Frames in flight on the worker: one being tracked while the next is read.</summary>
    private const int FRAMES_IN_FLIGHT = 2;
    private ImageTracker imageTracker;
    private readonly TrackingEngineOptions options;
    private readonly List<Action> startedCallbacks = new();
    private readonly List<Action<bool>> pauseCallbacks = new();
    private readonly FrameBufferPool frameBuffers = new(3);
    private readonly Stack<Mat> freeFrames = new();
    private readonly Mat rgba = new();
    private readonly VirtualDeskControls? deskControls;
    private readonly List<(string Target, Texture2D Texture)> regionCaptures = new();
    private readonly Queue<FrameJob> jobs = new();
    private int trackerVersion = -1;
    private bool restartTracker;
    private IReadOnlyList<ImageTarget>? pendingDeskTargets;
    /// <summary>The picture the camera background shows; the texture reads it until the next upload replaces it.</summary>
    private FrameBuffer? shownBuffer;
    private bool started;
    private bool paused;
    private bool disposed;
    private FrameSystem? frameSystem;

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
            ObjectTracker.ActiveTargetsChanged += OnActiveTargetsChanged;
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

    /// <summary>Whether the camera works now: its picture is shown or the tracker runs (and the app is not paused).</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Failures of the camera worker; the camera screen says recognition stopped while they keep coming.</summary>
    public WorkerFailures Failures { get; } = new();

    /// <summary>Frames published so far.</summary>
    public long FramesDelivered { get; private set; }

    /// <summary>What the tracker saw in the last delivered frame (empty while it is stopped).</summary>
    public IReadOnlyList<TargetObservation> LastObservations { get; private set; } = Array.Empty<TargetObservation>();

    /// <summary>
    /// The virtual desk's view in the frame shown now (null for other cameras), for drawing it sharper on the main
    /// thread. The engine holds it, and so its card pictures, until the next frame shown replaces it.
    /// </summary>
    public DeskView? ShownDeskView { get; private set; }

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

        engine.frameSystem = world.AddSystem(FramePhase.Input, "tracking", engine.OnBeforeUpdate);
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
        if (frameSystem != null)
        {
            World.RemoveSystem(frameSystem);
        }

        if (Source is VirtualDeskSource)
        {
            ObjectTracker.ActiveTargetsChanged -= OnActiveTargetsChanged;
        }

        // The window draws no desk view after this; the picture's buffer stays with the texture that reads it.
        ShownDeskView?.Dispose();
        ShownDeskView = null;

        // Frames still in flight keep their resources until they are done; nothing waits for them.
        var inFlight = jobs.Select(j => j.Done).ToArray();
        jobs.Clear();
        if (inFlight.Any(t => !t.IsCompleted))
        {
            Task.WhenAll(inFlight).ContinueWith(t =>
            {
                _ = t.Exception;
                DropAndRelease(inFlight);
            }, TaskScheduler.Default);
        }
        else
        {
            DropAndRelease(inFlight);
        }
    }

    private void DropAndRelease(Task<FrameResult>[] frames)
    {
        foreach (var frame in frames.Where(f => f.IsCompletedSuccessfully))
        {
#pragma warning disable RS0030 // the job has completed: reading its result does not block
            frame.Result.Drop();
#pragma warning restore RS0030
        }

        Release();
    }

    private void Release()
    {
        imageTracker.Dispose();
        Source?.Dispose();
        rgba.Dispose();
        lock (freeFrames)
        {
            while (freeFrames.Count > 0)
            {
                freeFrames.Pop().Dispose();
            }
        }
    }

    private void OnBeforeUpdate()
    {
        var background = World.GetService<CameraBackground>();
        IsRunning = Source != null && !paused && !disposed && (background is { Visible: true } || ObjectTracker.IsActive);
        if (!IsRunning)
        {
            // What is still in flight is finished and let go, never shown: the next picture is a fresh one.
            CollectFinished(deliver: false);
            return;
        }

        if (deskControls != null && background is { Visible: true })
        {
            deskControls.Update(World.Input, World.Clock.DeltaTime, Camera.MainOf(World));
        }

        if (!options.RunOnWorker)
        {
            var request = NewRequest();
            Finish(Track(Read(request), request), deliver: true);
            return;
        }

        CollectFinished(deliver: true);
        if (jobs.Count < FRAMES_IN_FLIGHT && (jobs.Count == 0 || jobs.Last().Reading.IsCompleted))
        {
            var request = NewRequest();
            var reading = Task.Run(() => Read(request));
            var previous = jobs.Count > 0 ? jobs.Last().Done : null;
            jobs.Enqueue(new FrameJob(reading, TrackAfterAsync(request, reading, previous)));
        }
    }

    private FrameRequest NewRequest()
    {
        (string, Texture2D)[] captures;
        lock (regionCaptures)
        {
            captures = regionCaptures.ToArray();
        }

        return new FrameRequest(ObjectTracker.IsActive, ObjectTracker.Version, ObjectTracker.ActiveTargets, World.Clock.TimeExact,
            captures.Select(c => (c.Item1, c.Item2.Width, c.Item2.Height)).ToArray());
    }

    /// <summary>Takes the finished frames in order; only the newest picture among them is shown.</summary>
    private void CollectFinished(bool deliver)
    {
        FrameResult? newest = null;
        while (jobs.Count > 0 && jobs.Peek().Done.IsCompleted)
        {
            var done = jobs.Dequeue().Done;
            if (!done.IsCompletedSuccessfully)
            {
                // The stages catch what they throw; this would be a fault of the pipeline itself, observed here all the same.
                Failed(done.Exception?.GetBaseException() ?? new TaskCanceledException(done), "running the camera worker");
                continue;
            }

#pragma warning disable RS0030 // the job has completed: reading its result does not block
            var result = done.Result;
#pragma warning restore RS0030
            Count(result);
            if (newest == null || result.Rgba != null)
            {
                newest?.Drop();
                newest = result;
            }
            else
            {
                result.Drop();
            }
        }

        if (newest == null)
        {
            return;
        }

        if (deliver)
        {
            Deliver(newest);
        }
        else
        {
            newest.Drop();
        }
    }

    private void Finish(FrameResult result, bool deliver)
    {
        Count(result);
        if (deliver)
        {
            Deliver(result);
        }
    }

    private void Count(FrameResult result)
    {
        if (result.Failure != null)
        {
            Failed(result.Failure, result.FailedWhile);
        }
        else if (result.Rgba != null)
        {
            Failures.Succeeded();
        }
    }

    private void Failed(Exception failure, string where)
    {
        bool wasFailing = Failures.KeepsFailing;
        Failures.Failed(failure, where);
        if (Failures.KeepsFailing && !wasFailing && ObjectTracker.IsActive)
        {
            // No frame has come through for a while: the models leave the frozen picture rather than stand on it.
            LastObservations = Array.Empty<TargetObservation>();
            Report(LastObservations);
        }
    }

    /// <summary>Tracks a frame once it is read and the frame before it is tracked (the tracker takes one at a time).</summary>
    private async Task<FrameResult> TrackAfterAsync(FrameRequest request, Task<CapturedFrame> reading, Task<FrameResult>? previous)
    {
        var captured = await reading.ConfigureAwait(false);
        if (previous != null)
        {
            // Its outcome is the main thread's to collect; here it only has to be over.
            await Task.WhenAny(previous).ConfigureAwait(false);
        }

        return await Task.Run(() => Track(captured, request)).ConfigureAwait(false);
    }

    /// <summary>The virtual desk lays out the active targets' cards; on the worker, the reading stage does it before its next frame.</summary>
    private void OnActiveTargetsChanged(IReadOnlyList<ImageTarget> targets)
    {
        var desk = ((VirtualDeskSource)Source!).Desk;
        if (!options.RunOnWorker)
        {
            desk.ShowTargets(targets);
            return;
        }

        // Laying out decodes every card's art and finds its printed lines: tens of milliseconds the main thread need not wait.
        lock (freeFrames)
        {
            pendingDeskTargets = targets.ToList();
        }
    }

    /// <summary>The reading stage: the next camera frame, into a frame buffer of its own. Runs on the worker when there is one.</summary>
    private CapturedFrame Read(FrameRequest request)
    {
        Mat? frame = null;
        try
        {
            CameraDevice.ApplyPendingFocus();
            IReadOnlyList<ImageTarget>? layout;
            lock (freeFrames)
            {
                frame = freeFrames.Count > 0 ? freeFrames.Pop() : new Mat();
                layout = pendingDeskTargets;
                pendingDeskTargets = null;
            }

            if (layout != null)
            {
                try
                {
                    ((VirtualDeskSource)Source!).Desk.ShowTargets(layout);
                }
                catch
                {
                    // Tried again before the next frame, unless newer targets came meanwhile.
                    lock (freeFrames)
                    {
                        pendingDeskTargets ??= layout;
                    }

                    throw;
                }
            }

            if (!Source!.Read(frame) || frame.Empty())
            {
                ReturnFrame(frame);
                return new CapturedFrame(null, default, null);
            }

            // The frame owns its desk view from here: it keeps the card pictures the window draws it with.
            var view = (Source as VirtualDeskSource)?.Desk.TakeLastView();
            return new CapturedFrame(frame, Source.Intrinsics, null) { DeskView = view, DeskPages = view == null ? null : DeskPages(view, request) };
        }
        catch (Exception ex)
        {
            ReturnFrame(frame);
            return new CapturedFrame(null, default, ex);
        }
    }

    /// <summary>
    /// The tracking stage: tracks a read frame and turns it into the picture to show; touches no scene object. A
    /// tracker that throws loses its tracks (it starts afresh on the next frame) and the picture is still shown.
    /// </summary>
    private FrameResult Track(CapturedFrame captured, FrameRequest request)
    {
        if (captured.Frame is not { } frame)
        {
            return new FrameResult(request, null, 0, 0, default, Array.Empty<TargetObservation>(), default, Array.Empty<byte[]?>(),
                captured.Failure, "reading the camera");
        }

        FrameBuffer? buffer = null;
        try
        {
            IReadOnlyList<TargetObservation> observations = Array.Empty<TargetObservation>();
            TrackerFrameStats stats = default;
            var regions = new byte[]?[request.Regions.Length];
            Exception? failure = null;
            try
            {
                if (restartTracker)
                {
                    // A tracker that threw may hold half-updated tracks: the next frame gets a new one.
                    imageTracker.Dispose();
                    imageTracker = new ImageTracker(options.Tracker);
                    trackerVersion = -1;
                    restartTracker = false;
                }

                if (request.Version != trackerVersion)
                {
                    // The targets or the running state changed: tracks from before mean nothing now.
                    imageTracker.SetTargets(request.Targets);
                    imageTracker.Reset();
                    trackerVersion = request.Version;
                }

                if (request.Track && request.Targets.Count > 0)
                {
                    observations = imageTracker.Process(frame, captured.Intrinsics, request.Time);
                    stats = imageTracker.LastStats;
                }

                regions = Rectify(frame, captured.DeskPages, request, observations);
            }
            catch (Exception ex)
            {
                failure = ex;
                observations = Array.Empty<TargetObservation>();
                restartTracker = true;
            }

            Cv2.CvtColor(frame, rgba, frame.Channels() == 1 ? ColorConversionCodes.GRAY2RGBA : ColorConversionCodes.BGR2RGBA);
            buffer = frameBuffers.Rent(rgba.Cols * rgba.Rows * 4);
            MatBytes.CopyTo(rgba, buffer.Array);
            return new FrameResult(request, buffer, rgba.Cols, rgba.Rows, captured.Intrinsics.ScaledTo(rgba.Cols, rgba.Rows), observations, stats,
                regions, failure, "tracking")
            {
                DeskView = captured.DeskView,
            };
        }
        catch (Exception ex)
        {
            // No picture to show: what it would have been shown with goes back.
            buffer?.Dispose();
            captured.DeskView?.Dispose();
            return new FrameResult(request, null, 0, 0, default, Array.Empty<TargetObservation>(), default, Array.Empty<byte[]?>(), ex,
                "preparing the camera picture");
        }
        finally
        {
            ReturnFrame(frame);
        }
    }

    private void ReturnFrame(Mat? frame)
    {
        if (frame == null)
        {
            return;
        }

        lock (freeFrames)
        {
            freeFrames.Push(frame);
        }
    }


    private void Deliver(FrameResult result)
    {
        if (result.Rgba == null)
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
        Report(result.Observations);
    }

    /// <summary>Reports every bound target's status from what a frame saw: the targets it did not see lose their pose.</summary>
    private void Report(IReadOnlyList<TargetObservation> observations)
    {
        var camera = Camera.MainOf(World);
        var names = ObjectTracker.ActiveTargets.Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        var reports = World.FindComponents<ImageTargetTrackable>()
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

    private void PublishFrame(FrameResult result)
    {
        FramesDelivered++;
        var background = World.GetService<CameraBackground>()!;
        if (background.Frame == null || background.Frame.IsDestroyed)
        {
            background.Frame = new Texture2D("CameraFrame", result.Width, result.Height, result.Rgba!.Array);
        }
        else
        {
            background.Frame.SetPixels(result.Width, result.Height, result.Rgba!.Array);
        }

        // The picture shown before stayed with the renderer until this upload replaced it; now it can be reused.
        if (shownBuffer != result.Rgba)
        {
            shownBuffer?.Dispose();
        }

        shownBuffer = result.Rgba;
        if (ShownDeskView != result.DeskView)
        {
            ShownDeskView?.Dispose();
        }

        ShownDeskView = result.DeskView;
        if (Camera.MainOf(World) is { } camera)
        {
            var k = result.Intrinsics;
            camera.Intrinsics = new Vector4((float)k.Fx, (float)k.Fy, (float)k.Cx, (float)k.Cy);
            camera.IntrinsicsSize = new Vector2(k.Width, k.Height);
        }
    }

    /// <summary>
    /// The card picture of each requested target seen in this frame, as RGBA of the requested size: from the camera
    /// picture, or on the virtual desk from the card as the desk drew it (see <see cref="DeskPages"/>).
    /// </summary>
    private static byte[]?[] Rectify(Mat frame, byte[]?[]? deskPages, FrameRequest request, IReadOnlyList<TargetObservation> observations)
    {
        var pictures = new byte[]?[request.Regions.Length];
        for (int i = 0; i < pictures.Length; i++)
        {
            var (name, width, height) = request.Regions[i];
            if (observations.FirstOrDefault(o => o.Name == name && o.Status is TrackingStatus.Detected or TrackingStatus.Tracked) is not { } o)
            {
                continue;
            }

            if (deskPages?[i] is { } page)
            {
                pictures[i] = page;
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

    /// <summary>
    /// On the virtual desk, each requested card's own picture (paint and all) at the requested size and in the desk's
    /// light. The window draws the desk from those pictures at its own resolution, so a colouring figure dressed from
    /// the tracker's small, noisy frame would be far blurrier than the page it stands on. Made while the frame is
    /// read, before the desk draws again and lets go of replaced pictures.
    /// </summary>
    private static byte[]?[] DeskPages(DeskView view, FrameRequest request)
    {
        var pages = new byte[]?[request.Regions.Length];
        for (int i = 0; i < pages.Length; i++)
        {
            var (name, width, height) = request.Regions[i];
            foreach (var (info, art) in view.Cards)
            {
                if (info.Name != name || art.Empty())
                {
                    continue;
                }

                using var sized = new Mat();
                Cv2.Resize(art, sized, new Size(width, height), 0, 0, InterpolationFlags.Area);
                if (Math.Abs(view.Brightness - 1) > 1e-3)
                {
                    sized.ConvertTo(sized, -1, view.Brightness, 0);
                }

                using var rgba = new Mat();
                Cv2.CvtColor(sized, rgba, sized.Channels() == 1 ? ColorConversionCodes.GRAY2RGBA : ColorConversionCodes.BGR2RGBA);

                pages[i] = MatBytes.ToArray(rgba);
                break;
            }
        }

        return pages;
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

    /// <summary>A read frame (null when the camera had none) with the intrinsics it was taken with, or why reading failed.</summary>
    private sealed record CapturedFrame(Mat? Frame, CameraIntrinsics Intrinsics, Exception? Failure)
    {
        /// <summary>The virtual desk's view the picture was drawn from, so the desk under the models matches this frame.</summary>
        public DeskView? DeskView { get; init; }

        /// <summary>On the virtual desk, the requested card pictures taken from the desk's own cards (null where none).</summary>
        public byte[]?[]? DeskPages { get; init; }
    }

    /// <summary>One frame's outcome: the picture to show (null when there is none), what was seen in it, and what failed.</summary>
    private sealed record FrameResult(FrameRequest Request, FrameBuffer? Rgba, int Width, int Height, CameraIntrinsics Intrinsics,
        IReadOnlyList<TargetObservation> Observations, TrackerFrameStats Stats, byte[]?[] Regions, Exception? Failure, string FailedWhile)
    {
        /// <summary>Owned by the frame until it is shown: then the engine holds it while the window may draw it.</summary>
        public DeskView? DeskView { get; init; }

        /// <summary>Lets go of a frame that will not be shown: its picture buffer and desk view go back.</summary>
        public void Drop()
        {
            Rgba?.Dispose();
            DeskView?.Dispose();
        }
    }

    private sealed record FrameJob(Task<CapturedFrame> Reading, Task<FrameResult> Done);
}
