using Kirnavel.Tracking.Cameras;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// The tracking stage of the camera worker: tracks a read frame and makes its picture for the window. One frame at
/// a time. A tracker that throws loses its tracks (a new one starts on the next frame) and the picture is still
/// shown.
/// </summary>
internal sealed class TrackingStage : IDisposable
{
    private readonly TrackerSettings settings;
    /// <summary>The window's RGBA copies: one shown, a few waiting or in flight.</summary>
    private readonly FrameBufferPool displayBuffers = new(8);
    private readonly Mat rgba = new();
    private readonly WorkingCopy working;
    /// <summary>One refiner a card, so the cards seen in a frame are refined each on its own core.</summary>
    private readonly List<CornerRefiner> refiners = new();
    private readonly LensCalibration? lens;
    private ImageTracker imageTracker;
    private int trackerVersion = -1;
    private bool restartTracker;

    public TrackingStage(TrackingEngineOptions options)
    {
        settings = options.Tracker;
        lens = options.Lens;
        working = new WorkingCopy(options.WorkingPixels);
        imageTracker = new ImageTracker(settings);
    }

    public FrameResult Track(FrameRead read, FrameRequest request)
    {
        if (read.Frame is not { } frame)
        {
            return FrameResult.Failed(request, read.Failure, "reading the camera");
        }

        try
        {
            IReadOnlyList<TargetObservation> observations = Array.Empty<TargetObservation>();
            TrackerFrameStats stats = default;
            Exception? failure = null;
            try
            {
                (observations, stats) = Observe(frame, request);
            }
            catch (Exception ex)
            {
                failure = ex;
                observations = Array.Empty<TargetObservation>();
                restartTracker = true;
            }

            var pixels = frame.Pixels;
            Cv2.CvtColor(pixels, rgba, pixels.Channels() == 1 ? ColorConversionCodes.GRAY2RGBA : ColorConversionCodes.BGR2RGBA);
            frame.Display = displayBuffers.Rent(rgba.Cols * rgba.Rows * 4);
            MatBytes.CopyTo(rgba, frame.Display.Array);
            return new FrameResult(request, frame, observations, stats, failure, "tracking");
        }
        catch (Exception ex)
        {
            // No picture to show: the frame goes back.
            frame.Dispose();
            return FrameResult.Failed(request, ex, "preparing the camera picture");
        }
    }

    /// <summary>The observations in the frame's own pixels, the cards seen in it refined there, each on its own core.</summary>
    private TargetObservation[] Refined(IReadOnlyList<TargetObservation> seen, FrameRequest request)
    {
        var observations = seen.Select(working.ToFrame).ToArray();
        while (refiners.Count < observations.Length)
        {
            refiners.Add(new CornerRefiner());
        }

        Parallel.For(0, observations.Length, i =>
        {
            var o = observations[i];
            if (o.Status is TrackingStatus.Detected or TrackingStatus.Tracked && request.Targets.FirstOrDefault(t => t.Name == o.Name) is { } target)
            {
                observations[i] = refiners[i].Refine(working.FullGray, o, target, working.Scale);
            }
        });
        return observations;
    }

    public void Dispose()
    {
        imageTracker.Dispose();
        rgba.Dispose();
        working.Dispose();
        foreach (var refiner in refiners)
        {
            refiner.Dispose();
        }
    }

    /// <summary>Milliseconds of the last observed frame: its working copy, the tracker, the refinement at full size (for the benchmarks).</summary>
    internal (double Working, double Tracker, double Refining) LastTimes { get; private set; }

    /// <summary>The stages of the tracker's last search (for the benchmarks).</summary>
    internal IReadOnlyList<ImageTracker.SearchStages> LastSearches => imageTracker.LastSearches;

    /// <summary>The frame's observations in its own pixels (the benchmarks call it to measure what the app runs).</summary>
    internal (IReadOnlyList<TargetObservation>, TrackerFrameStats) Observe(CameraFrame frame, FrameRequest request)
    {
        if (restartTracker)
        {
            // A tracker that threw may hold half-updated tracks: the next frame gets a new one.
            imageTracker.Dispose();
            imageTracker = new ImageTracker(settings);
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

        // Every frame carries the learnt lens, tracked or not, so the scene camera does not switch between two lenses.
        if (lens?.IntrinsicsFor(frame.Width, frame.Height) is { } learnt)
        {
            frame.Intrinsics = learnt;
        }

        if (!request.Track || request.Targets.Count == 0)
        {
            return (Array.Empty<TargetObservation>(), default);
        }

        // Tracked on the working copy; what it found is handed on in the frame's own pixels, seen cards refined there.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var (picture, intrinsics) = working.Make(frame);
        double making = clock.Elapsed.TotalMilliseconds;
        var seen = imageTracker.Process(picture, intrinsics, request.Time);
        double tracking = clock.Elapsed.TotalMilliseconds - making;
        var observations = working.Scale == 1 ? seen : Refined(seen, request);
        LastTimes = (making, tracking, clock.Elapsed.TotalMilliseconds - making - tracking);
        lens?.Add(observations, frame.Width, frame.Height);
        return (observations, imageTracker.LastStats);
    }
}
