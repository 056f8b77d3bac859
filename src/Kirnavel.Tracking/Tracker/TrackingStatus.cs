namespace Kirnavel.Tracking.Tracker;

/// <summary>What the tracker knows of a target in the current frame.</summary>
public enum TrackingStatus
{
    /// <summary>Not in view (or never seen).</summary>
    NoPose,

    /// <summary>Not seen in this frame: the last pose is held for a few frames, so a shown model does not flicker.</summary>
    Limited,

    /// <summary>Found by matching features in this frame.</summary>
    Detected,

    /// <summary>Followed from earlier frames.</summary>
    Tracked,

    /// <summary>Out of sight; its last pose is kept because cards stay where they were put.</summary>
    ExtendedTracked,
}
