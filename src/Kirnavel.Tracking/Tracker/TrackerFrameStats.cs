namespace Kirnavel.Tracking.Tracker;

/// <summary>Where the time of the last processed frame went, in milliseconds.</summary>
public readonly record struct TrackerFrameStats(double PrepareMs, double FollowMs, double DetectMs, bool DetectionRan, int Tracked)
{
    public double TotalMs => PrepareMs + FollowMs + DetectMs;
}
