using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// Finds targets in a whole frame from scratch: ORB features of the frame, matched against the features of the
/// candidate targets at once (the ratio test runs across all of them, so look-alikes on different cards cancel),
/// then a robust homography per target with enough matches.
/// </summary>
internal sealed class TargetDetector : IDisposable
{
    private const float RatioTest = 0.8f;
    private const float MaxDistance = 70f;
    private const int MinMatches = 12;
    private const int MinInliers = 10;
    private readonly ORB orb;
    private HammingIndex? index;

    public TargetDetector(int frameFeatures) => orb = TargetImaging.CreateFrameDetector(frameFeatures);

    public sealed record Candidate(ImageTarget Target, double[] H, int Matches, int Inliers);

    /// <summary>Milliseconds of the last call: features, matching, homographies.</summary>
    public (double Features, double Matching, double Fitting) LastTimes { get; private set; }

    /// <summary>Matches per target in the last call, for diagnostics.</summary>
    public (string Name, int Matches)[] LastMatchCounts { get; private set; } = Array.Empty<(string, int)>();

    public List<Candidate> Detect(Mat prepared, IReadOnlyList<ImageTarget> targets)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double features = 0, matching = 0;
        var found = new List<Candidate>();
        var usable = targets.Where(t => t.FeatureCount >= MinMatches).ToArray();
        if (usable.Length == 0)
        {
            return found;
        }

        using var descriptors = new Mat();
        orb.DetectAndCompute(prepared, null, out var keyPoints, descriptors);
        features = clock.Elapsed.TotalMilliseconds;
        if (keyPoints.Length < MinMatches)
        {
            return found;
        }

        var index = IndexFor(usable);
        var nearest = index.Nearest(HammingIndex.Words256(descriptors));
        var perTarget = new List<(Point2f Ref, Point2f Frame)>[usable.Length];
        for (int q = 0; q < nearest.Length; q++)
        {
            var m = nearest[q];
            if (m.Target < 0 || m.Distance > MaxDistance || m.Distance > RatioTest * m.SecondDistance)
            {
                continue;
            }

            (perTarget[m.Target] ??= new()).Add((usable[m.Target].KeyPoints[m.Feature].Pt, keyPoints[q].Pt));
        }

        matching = clock.Elapsed.TotalMilliseconds - features;
        LastMatchCounts = usable.Select((t, i) => (t.Name, perTarget[i]?.Count ?? 0)).ToArray();
        for (int i = 0; i < usable.Length; i++)
        {
            var matches = perTarget[i];
            if (matches == null || matches.Count < MinMatches)
            {
                continue;
            }

            using var src = Mat.FromArray(matches.Select(x => x.Ref).ToArray());
            using var dst = Mat.FromArray(matches.Select(x => x.Frame).ToArray());
            using var mask = new Mat();
            using var h = Cv2.FindHomography(src, dst, HomographyMethods.Ransac, 5.0, mask, 2000, 0.995);
            if (h.Empty())
            {
                continue;
            }

            int inliers = Cv2.CountNonZero(mask);
            if (inliers >= MinInliers)
            {
                found.Add(new Candidate(usable[i], Homography.FromMat(h), matches.Count, inliers));
            }
        }

        LastTimes = (features, matching, clock.Elapsed.TotalMilliseconds - features - matching);
        return found;
    }

    private HammingIndex IndexFor(ImageTarget[] targets)
    {
        if (index == null || !index.Targets.SequenceEqual(targets))
        {
            index = new HammingIndex(targets);
        }

        return index;
    }

    public void Dispose() => orb.Dispose();
}
