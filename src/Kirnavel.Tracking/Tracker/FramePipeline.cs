using Kirnavel.Engine.Timing;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// The camera worker of the tracking engine: reads frames from the source and tracks them, and touches no scene
/// object. On a worker, frames go through two stages that overlap: while one picture is tracked, the next ones are
/// read (for the virtual desk: rendered), so pictures and poses keep up with the display. Inline, a frame is read
/// and tracked at once on the caller's thread (tests, tools), so results are exactly repeatable. The main thread
/// starts frames and collects the finished ones in order.
/// </summary>
internal sealed class FramePipeline
{
    /// <summary>
    /// Frames in flight on the worker: one being tracked, one being read, and one read ahead, so that a frame whose
    /// tracking takes longer than a display frame (a search for cards not yet found) does not hold the reading up.
    /// </summary>
    private const int FRAMES_IN_FLIGHT = 3;
    private readonly ICameraSource source;
    private readonly CameraDevice device;
    private readonly bool onWorker;
    private readonly Queue<FrameJob> jobs = new();
    private readonly object pendingTargetsLock = new();
    private IReadOnlyList<ImageTarget>? pendingTargets;
    private readonly TrackingStage tracking;

    public FramePipeline(ICameraSource source, CameraDevice device, TrackingEngineOptions options)
    {
        this.source = source;
        this.device = device;
        onWorker = options.RunOnWorker;
        tracking = new TrackingStage(options);
    }

    /// <summary>The targets changed: the source lays out its cards before its next frame (on the worker, off the main thread).</summary>
    public void ShowTargets(IReadOnlyList<ImageTarget> targets)
    {
        if (!onWorker)
        {
            source.ShowTargets(targets);
            return;
        }

        // Laying out decodes every card's art and finds its printed lines: tens of milliseconds the main thread need not wait.
        lock (pendingTargetsLock)
        {
            pendingTargets = targets.ToList();
        }
    }

    /// <summary>Reads and tracks one frame now, on this thread.</summary>
    public FrameResult RunNow(FrameRequest request) => tracking.Track(Read(request), request);

    /// <summary>Starts the next frame on the worker unless enough are in flight; the request is made only then.</summary>
    public void StartNext(Func<FrameRequest> makeRequest)
    {
        if (jobs.Count >= FRAMES_IN_FLIGHT || (jobs.Count > 0 && !jobs.Last().Reading.IsCompleted))
        {
            return;
        }

        var request = makeRequest();
        var reading = Task.Run(() => Read(request));
        var previous = jobs.Count > 0 ? jobs.Last().Done : null;
        jobs.Enqueue(new FrameJob(request, reading, TrackAfterAsync(request, reading, previous)));
    }

    /// <summary>The frames finished since the last call, in order; a fault of the pipeline itself comes as a failed result.</summary>
    public List<FrameResult> TakeFinished()
    {
        var finished = new List<FrameResult>();
        while (jobs.Count > 0 && jobs.Peek().Done.IsCompleted)
        {
            var job = jobs.Dequeue();
            if (!job.Done.IsCompletedSuccessfully)
            {
                // The stages catch what they throw; this would be a fault of the pipeline itself, observed here all the same.
                finished.Add(FrameResult.Failed(job.Request, job.Done.Exception?.GetBaseException() ?? new TaskCanceledException(job.Done),
                    "running the camera worker"));
                continue;
            }

            finished.Add(CompletedTask.ResultOf(job.Done));
        }

        return finished;
    }

    /// <summary>Frames still in flight keep their resources until they are done; nothing waits for them.</summary>
    public void Dispose()
    {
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
            CompletedTask.ResultOf(frame).Drop();
        }

        tracking.Dispose();
        source.Dispose();
    }

    /// <summary>Tracks a frame once it is read and the frame before it is tracked (the tracker takes one at a time).</summary>
    private async Task<FrameResult> TrackAfterAsync(FrameRequest request, Task<FrameRead> reading, Task<FrameResult>? previous)
    {
        var read = await reading.ConfigureAwait(false);
        if (previous != null)
        {
            // Its outcome is the main thread's to collect; here it only has to be over.
            await Task.WhenAny(previous).ConfigureAwait(false);
        }

        return await Task.Run(() => tracking.Track(read, request)).ConfigureAwait(false);
    }

    /// <summary>The reading stage: the source's next frame, after the targets it was told of and a pending focus request.</summary>
    private FrameRead Read(FrameRequest request)
    {
        try
        {
            device.ApplyPendingFocus();
            IReadOnlyList<ImageTarget>? layout;
            lock (pendingTargetsLock)
            {
                layout = pendingTargets;
                pendingTargets = null;
            }

            if (layout != null)
            {
                try
                {
                    source.ShowTargets(layout);
                }
                catch
                {
                    // Tried again before the next frame, unless newer targets came meanwhile.
                    lock (pendingTargetsLock)
                    {
                        pendingTargets ??= layout;
                    }

                    throw;
                }
            }

            return new FrameRead(source.Read(request.Time), null);
        }
        catch (Exception ex)
        {
            return new FrameRead(null, ex);
        }
    }

    private sealed record FrameJob(FrameRequest Request, Task<FrameRead> Reading, Task<FrameResult> Done);
}
