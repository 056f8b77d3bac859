using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// Finds targets in a whole frame from scratch: ORB features of the frame, matched through one index over the
/// features of all candidate targets (each frame feature to its nearest on the two nearest targets, each passing
/// that target's own ratio test), then a robust homography per target with enough matches.
/// </summary>
internal sealed class TargetDetector : IDisposable
{
    private const float RatioTest = 0.8f;
    private const float MaxDistance = 70f;
    private const int MinMatches = 12;
    private const int MinInliers = 10;
    /// <summary>A frame feature may match the nearest features of this many targets (each then judged by its own ratio test).</summary>
    private const int TargetsPerFeature = 2;
    private const int UnseenSecondDistance = 88;
    private const int LookAlikeMargin = 6;
    private readonly FrameFeatures frameFeatures;
    private HammingIndex? index;

    public TargetDetector(int frameFeatures) => this.frameFeatures = new FrameFeatures(frameFeatures);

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
        var keyPoints = frameFeatures.Detect(prepared, descriptors);
        features = clock.Elapsed.TotalMilliseconds;
        if (keyPoints.Length < MinMatches)
        {
            return found;
        }

        var index = IndexFor(usable);
        var nearest = index.Nearest(HammingIndex.Words256(descriptors), TargetsPerFeature);
        var perTarget = new List<(Point2f Ref, Point2f Frame, float Turn)>[usable.Length];
        for (int q = 0; q < nearest.Length; q++)
        {
            var near = nearest[q];
            for (int j = 0; j < near.Length; j++)
            {
                var m = near[j];
                // Another target's match counts only where it nearly ties with the nearest: then the two are
                // look-alikes and either may be the right one; further off it is only noise for the fit.
                if (j > 0 && m.Distance > near[0].Distance + LookAlikeMargin)
                {
                    break;
                }

                // The ratio test runs within each target: a look-alike on another card must not cancel this one's
                // match. A second neighbour the index did not meet is far away.
                int second = Math.Min(m.SecondDistance, UnseenSecondDistance);
                if (m.Distance > MaxDistance || m.Distance > RatioTest * second)
                {
                    continue;
                }

                var reference = usable[m.Target].KeyPoints[m.Feature];
                (perTarget[m.Target] ??= new()).Add((reference.Pt, keyPoints[q].Pt, Turn(reference.Angle, keyPoints[q].Angle)));
            }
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

            // Right matches turn the feature by about the same angle (the card's turn in the frame); stray ones turn
            // it anyhow. Keeping the most common turn leaves the fit few outliers, and a wrong target none to fit.
            matches = CommonTurn(matches);
            if (matches.Count < MinMatches)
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

    private static float Turn(float referenceAngle, float frameAngle) => ((frameAngle - referenceAngle) % 360 + 360) % 360;

    /// <summary>The matches whose turn lies within 45° of the most common one (counted in 30° bins).</summary>
    private static List<(Point2f Ref, Point2f Frame, float Turn)> CommonTurn(List<(Point2f Ref, Point2f Frame, float Turn)> matches)
    {
        const int bins = 12;
        var counts = new int[bins];
        foreach (var m in matches)
        {
            counts[(int)(m.Turn / 30) % bins]++;
        }

        int peak = 0, peakCount = -1;
        for (int b = 0; b < bins; b++)
        {
            int c = counts[(b + bins - 1) % bins] + counts[b] + counts[(b + 1) % bins];
            if (c > peakCount)
            {
                peak = b;
                peakCount = c;
            }
        }

        float centre = peak * 30 + 15;
        return matches.Where(m => Math.Abs((m.Turn - centre + 540) % 360 - 180) <= 45).ToList();
    }

    private HammingIndex IndexFor(ImageTarget[] targets)
    {
        if (index == null || !index.Targets.SequenceEqual(targets))
        {
            index = new HammingIndex(targets);
        }

        return index;
    }

    public void Forget() => index = null;

    public void Dispose() => frameFeatures.Dispose();
}
