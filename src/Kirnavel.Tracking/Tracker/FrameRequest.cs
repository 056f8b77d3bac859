using Kirnavel.Tracking.DataSets;

namespace Kirnavel.Tracking.Tracker;

/// <summary>What the main thread asks of the next frame: whether to track, against which targets (of which version), and when.</summary>
internal sealed record FrameRequest(bool Track, int Version, IReadOnlyList<ImageTarget> Targets, double Time);
