using Kirnavel.Tracking.Cameras;

namespace Kirnavel.Tracking.Tracker;

/// <summary>How the tracking engine runs.</summary>
public sealed class TrackingEngineOptions
{
    /// <summary>
    /// Read and track frames on a worker thread (the desktop does): the main thread only delivers the results of
    /// the last finished frame. Off, each frame is read and tracked inside the world's frame (tests, tools), so
    /// results are exactly repeatable.
    /// </summary>
    public bool RunOnWorker { get; init; }

    public TrackerSettings Tracker { get; init; } = new();

    /// <summary>
    /// Threads OpenCV may use for one operation. One is fastest here: the tracker spreads whole cards over cores
    /// itself, and splitting operations on images this small costs more than it saves.
    /// </summary>
    public int OpenCvThreads { get; init; } = 1;

    /// <summary>
    /// Pixels of the picture the tracker works on: larger frames (HD webcams, HD video) are tracked on a copy shrunk
    /// to this, the cards' corners then refined at full resolution, while the window shows the frame itself.
    /// </summary>
    public int WorkingPixels { get; init; } = 640 * 480;

    /// <summary>
    /// Learns the camera's focal length from the cards it finds and uses it for the poses (a webcam whose lens is
    /// not given); null: the source's intrinsics are used as they are.
    /// </summary>
    public LensCalibration? Lens { get; init; }
}
