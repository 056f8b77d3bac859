namespace Kirnavel.Tracking.Tracker;

/// <summary>Tuning of <see cref="ImageTracker"/>; the defaults suit 640x480 frames at 30 to 60 frames a second.</summary>
public sealed class TrackerSettings
{
    /// <summary>ORB features taken from each frame for detection.</summary>
    public int FrameFeatures { get; init; } = 1000;

    /// <summary>
    /// Every this many searches (the first among them) also take features of the frame enlarged 1.2 times, which cards
    /// about 70 px wide need and other searches need not pay for. 0: never.
    /// </summary>
    public int EnlargedSearchInterval { get; init; } = 2;

    /// <summary>While some target is tracked, the search for the others runs every this many frames.</summary>
    public int DetectionInterval { get; init; } = 3;

    /// <summary>
    /// A followed target is re-anchored to its reference image at least every this many frames (1: every frame); sooner
    /// when its flow slips, and on every frame that searches for the other targets.
    /// </summary>
    public int AnchorInterval { get; init; } = 4;

    /// <summary>Frames a target may go unseen (its last pose held) before it counts as lost, so it does not flicker.</summary>
    public int LostToleranceFrames { get; init; } = 3;

    /// <summary>Keep a lost target's last pose, reported as extended tracking, until it is seen again.</summary>
    public bool ExtendedTracking { get; init; }

    /// <summary>Smooth poses against jitter.</summary>
    public bool SmoothPoses { get; init; } = true;
}
