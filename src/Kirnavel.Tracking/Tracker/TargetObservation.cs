using System.Numerics;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// One target seen in one frame: its status, its four corners in frame pixels (top left, top right, bottom right,
/// bottom left of the art), the homography from its reference image to the frame, and its smoothed pose.
/// </summary>
public sealed record TargetObservation(
    string Name,
    TrackingStatus Status,
    Vector2[] Corners,
    double[] Homography,
    int ReferenceWidth,
    int ReferenceHeight,
    TargetPose Pose);
