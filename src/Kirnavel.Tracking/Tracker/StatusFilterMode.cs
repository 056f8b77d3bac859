namespace Kirnavel.Tracking.Tracker;

/// <summary>Which statuses make a <see cref="TargetEventSource"/> show its target.</summary>
public enum StatusFilterMode
{
    /// <summary>Detected, tracked and extended tracking count as found; only no pose counts as lost.</summary>
    TrackedOrExtended,

    /// <summary>Only detected and tracked count as found; extended or limited tracking counts as lost.</summary>
    TrackedOnly,
}
