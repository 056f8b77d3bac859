using Kirnavel.Engine.Scene;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.Desktop.Diagnostics;

/// <summary>
/// The figures of each frame the host runs: how long its own work took, what the tracker spent on the camera
/// picture that arrived in it, how many cards it tracks, and whether the picture was new. Keeps the last
/// <see cref="HISTORY"/> frames for the overlay's graph; recording a frame is a few field writes.
/// </summary>
public sealed class FrameFigures
{
    public const int HISTORY = 300;

    private readonly float[] frameMs = new float[HISTORY];
    private readonly float[] intervalMs = new float[HISTORY];
    private readonly bool[] pictureArrived = new bool[HISTORY];
    private long lastDelivered;

    /// <summary>Frames recorded so far; the last one is <see cref="Frame"/> − 1.</summary>
    public long Frame { get; private set; }

    public double FrameMs { get; private set; }

    /// <summary>Tracker time of the camera picture that arrived in the last frame; 0 when none did.</summary>
    public double TrackerMs { get; private set; }

    public int TargetsTracked { get; private set; }

    /// <summary>The camera was running but the last frame showed the same picture as the one before.</summary>
    public bool CameraDropped { get; private set; }

    public bool CameraRunning { get; private set; }

    /// <summary>Records one frame: its own work in milliseconds and the time since the frame before it started.</summary>
    public void Record(World world, double workMs, double sinceLastMs)
    {
        FrameMs = workMs;
        var tracking = world.GetService<TrackingEngine>();
        long delivered = tracking?.FramesDelivered ?? 0;
        bool arrived = delivered != lastDelivered;
        lastDelivered = delivered;
        CameraRunning = tracking is { IsRunning: true };
        CameraDropped = CameraRunning && !arrived;
        TrackerMs = arrived && tracking != null ? tracking.LastStats.TotalMs : 0;
        TargetsTracked = 0;
        if (tracking != null)
        {
            foreach (var observation in tracking.LastObservations)
            {
                if (observation.Status is TrackingStatus.Detected or TrackingStatus.Tracked)
                {
                    TargetsTracked++;
                }
            }
        }

        int slot = (int)(Frame % HISTORY);
        frameMs[slot] = (float)workMs;
        intervalMs[slot] = (float)sinceLastMs;
        pictureArrived[slot] = arrived;
        Frame++;
    }

    /// <summary>Frame work of the recorded frames, oldest first (at most <see cref="HISTORY"/>).</summary>
    public void CopyHistory(Span<float> into, out int count)
    {
        count = (int)Math.Min(Frame, Math.Min(HISTORY, into.Length));
        for (int i = 0; i < count; i++)
        {
            into[i] = frameMs[(int)((Frame - count + i) % HISTORY)];
        }
    }

    /// <summary>Frames per second over about the last second: all frames, and those that brought a new camera picture.</summary>
    public (double Display, double Camera) Rates()
    {
        double span = 0;
        int frames = 0, pictures = 0;
        for (long f = Frame - 1; f >= 0 && f >= Frame - HISTORY && span < 1000; f--)
        {
            int slot = (int)(f % HISTORY);
            span += intervalMs[slot];
            frames++;
            pictures += pictureArrived[slot] ? 1 : 0;
        }

        return span <= 0 ? (0, 0) : (frames * 1000 / span, pictures * 1000 / span);
    }
}
