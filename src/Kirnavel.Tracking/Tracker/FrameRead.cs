using Kirnavel.Tracking.Cameras;

namespace Kirnavel.Tracking.Tracker;

/// <summary>What the reading stage got: a frame (null when the camera had none), or why reading failed.</summary>
internal sealed record FrameRead(CameraFrame? Frame, Exception? Failure);
