using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// The tracking system of a world. Installed once by the host with a camera source, it registers the
/// <see cref="ObjectTracker"/>, <see cref="TrackingStateManager"/>, <see cref="CameraDevice"/>,
/// <see cref="CameraBackground"/> and itself as world services. The camera frame travels one way: the source reads
/// it, the <see cref="FramePipeline"/> tracks it (on a worker in the app), and every frame, before the components
/// update, the <see cref="FrameReporter"/> hangs the newest finished frame on the camera background and reports each
/// bound target's status and pose from it, on the main thread. The camera works only while its picture is shown or
/// the tracker runs.
/// </summary>
public sealed class TrackingEngine : IDisposable
{
    private readonly TrackingEngineOptions options;
    private readonly List<Action> startedCallbacks = new();
    private readonly List<Action<bool>> pauseCallbacks = new();
    private readonly FramePipeline? pipeline;
    private readonly FrameReporter reporter;
    private readonly CameraBackground background;
    private bool paused;
    private bool disposed;
    private FrameSystem? frameSystem;

    private TrackingEngine(World world, ICameraSource? source, TrackingEngineOptions options)
    {
        World = world;
        Source = source;
        this.options = options;
        ObjectTracker = new ObjectTracker(this);
        StateManager = new TrackingStateManager(world);
        CameraDevice = new CameraDevice(source);
        background = world.GetService<CameraBackground>() ?? new CameraBackground();
        reporter = new FrameReporter(world, ObjectTracker, Failures, OnFirstFrame);
        if (source != null)
        {
            pipeline = new FramePipeline(source, CameraDevice, options);
            ObjectTracker.ActiveTargetsChanged += pipeline.ShowTargets;
        }
    }

    public World World { get; }

    public ICameraSource? Source { get; }

    public ObjectTracker ObjectTracker { get; }

    public TrackingStateManager StateManager { get; }

    public CameraDevice CameraDevice { get; }

    /// <summary>Whether the camera has delivered its first frame.</summary>
    public bool IsStarted => reporter.Started;

    public bool IsPaused => paused;

    internal bool HasCamera => Source != null;

    /// <summary>Whether the camera works now: its picture is shown or the tracker runs (and the app is not paused).</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Failures of the camera worker; the camera screen says recognition stopped while they keep coming.</summary>
    public WorkerFailures Failures { get; } = new();

    /// <summary>Frames shown so far.</summary>
    public long FramesDelivered => reporter.FramesDelivered;

    /// <summary>What the tracker saw in the last delivered frame (empty while it is stopped).</summary>
    public IReadOnlyList<TargetObservation> LastObservations => reporter.LastObservations;

    /// <summary>Timing of the last tracked frame.</summary>
    public TrackerFrameStats LastStats => reporter.LastStats;

    /// <summary>Creates the engine for a world (with no source, the tracker never starts) and hooks it into the world's frames.</summary>
    public static TrackingEngine Install(World world, ICameraSource? source, TrackingEngineOptions? options = null)
    {
        options ??= new TrackingEngineOptions();
        NativeHeap.LimitHeaps();
        if (options.OpenCvThreads > 0)
        {
            Cv2.SetNumThreads(options.OpenCvThreads);
        }

        var engine = new TrackingEngine(world, source, options);
        world.SetService(engine);
        world.SetService(engine.ObjectTracker);
        world.SetService(engine.StateManager);
        world.SetService(engine.CameraDevice);
        world.SetService(engine.background);
        engine.frameSystem = world.AddSystem(FramePhase.Input, SystemOrder.TRACKING, engine.OnBeforeUpdate);
        return engine;
    }

    /// <summary>Called once when the camera has started (at once when it already has).</summary>
    public void RegisterStartedCallback(Action callback)
    {
        startedCallbacks.Add(callback);
        if (IsStarted)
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

        // The window draws no desk view after this; the texture keeps the last picture.
        reporter.Release();
        background.Release();
        if (pipeline != null)
        {
            ObjectTracker.ActiveTargetsChanged -= pipeline.ShowTargets;
            pipeline.Dispose();
        }
    }

    private void OnBeforeUpdate()
    {
        IsRunning = pipeline != null && !paused && !disposed && (background.Visible || ObjectTracker.IsActive);
        if (pipeline == null)
        {
            return;
        }

        if (!IsRunning)
        {
            // What is still in flight is finished and let go, never shown: the next picture is a fresh one. The
            // frame last shown goes too (its picture, its desk view and the card pictures that keeps), unless it is
            // still on screen.
            reporter.Take(pipeline.TakeFinished(), deliver: false);
            if (!background.Visible)
            {
                background.Release();
            }

            return;
        }

        if (!options.RunOnWorker)
        {
            reporter.Take(new[] { pipeline.RunNow(NewRequest()) }, deliver: true);
            return;
        }

        reporter.Take(pipeline.TakeFinished(), deliver: true);
        pipeline.StartNext(NewRequest);
    }

    private FrameRequest NewRequest() =>
        new(ObjectTracker.IsActive, ObjectTracker.Version, ObjectTracker.ActiveTargets, World.Clock.TimeExact);

    private void OnFirstFrame()
    {
        foreach (var callback in startedCallbacks.ToArray())
        {
            Invoke(callback, "started");
        }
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
}
