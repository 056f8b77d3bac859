/*
 * Repeats a detection step by step on one picture, outside the tracking stage, to show where a
 * card was lost and what each step costs. Why prepares, detects and aligns, and describes the last
 * step reached; if the target got no fit, Matches compares its feature matches with the true
 * outline. Stages times the same steps for the picture targets. It keeps its detector in a static
 * field between calls without locking, so calls must come one at a time.
 */
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

/// <summary>Why the tracker missed a card in one frame: the matches it had, the fit, and the alignment.</summary>
internal static class HdMisses
{
    /// <summary>The target's frame features and matches: how many right (within 5 px of the truth), by frame pyramid level.</summary>
    private static string Matches(Mat prepared, ImageTarget target, IReadOnlyList<ImageTarget> targets, Point2f[] truth)
    {
        var kind = targets.Where(t => t.Kind == target.Kind).ToList();
        // The number of features grows with the picture's linear size relative to 640x480 and
        // never falls below 1000: 1280x720 has three times the pixels, so 1000 * 1.732 gives 1732.
        double side = Math.Sqrt(prepared.Width * (double)prepared.Height / (640.0 * 480));
        using var features = new FrameFeatures((int)Math.Round(1000 * Math.Max(1, side)));
        using var descriptors = new Mat();
        var points = features.Detect(prepared, descriptors);
        // Maps the reference picture onto the true outline, so each reference key point can be
        // projected to where it really lies in the frame.
        using var th = Cv2.GetPerspectiveTransform(Homography.EdgeCorners(target.ReferenceWidth, target.ReferenceHeight), truth);
        var h = Homography.FromMat(th);
        var index = new HammingIndex(kind);
        var nearest = index.Nearest(HammingIndex.Words256(descriptors), 2);
        // Matches name their target by its position in the list the index was built from, so the
        // position must be looked up in kind and not in targets.
        int me = kind.IndexOf(target);
        int onCard = 0, matched = 0, right = 0, rightAnyDistance = 0;
        // Indexed by the feature's pyramid level, so levels must stay within 0 to 7; a detector
        // with more levels needs larger arrays.
        var levels = new int[8];
        var rightLevels = new int[8];
        var reference = new List<(int Query, Point2f Ref)>();
        for (int q = 0; q < points.Length; q++)
        {
            if (!TargetDetector.InOutline(points[q].Pt, truth))
            {
                continue;
            }

            onCard++;
            levels[points[q].Octave]++;
            foreach (var m in nearest[q].Where(m => m.Target == me))
            {
                Homography.TryProject(h, target.KeyPoints[m.Feature].Pt, out var at);
                bool ok = Homography.Distance(at, points[q].Pt) < 5;
                // Counted before the distance tests below, so a large gap between this and the
                // final right count means that the tests turn down correct matches.
                rightAnyDistance += ok ? 1 : 0;
                // A match must be near in itself and clearly nearer than the second one. A second
                // distance of 60 allows up to 48; from 88 upwards the ratio would allow 70.4, so
                // the fixed limit of 70 decides.
                if (m.Distance <= 70 && m.Distance <= 0.8 * Math.Min(m.SecondDistance, 88))
                {
                    matched++;
                    right += ok ? 1 : 0;
                    rightLevels[points[q].Octave] += ok ? 1 : 0;
                }
            }
        }

        return $"frame features {points.Length}, on the card {onCard} by level [{string.Join(" ", levels)}]; nearest right {rightAnyDistance}; passing {matched}, right {right} by level [{string.Join(" ", rightLevels)}]";
    }

    /// <summary>Milliseconds of each stage of one detection from scratch: preparation, features, matching, fitting, alignment.</summary>
    public static double[] Stages(Mat frame, IReadOnlyList<ImageTarget> targets)
    {
        using var preparer = new ImagePreparer();
        using var prepared = new Mat();
        preparer.Prepare(frame, prepared);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The first call, before the clock, is a warm-up on the same frame; only this repeat is
        // timed.
        preparer.Prepare(frame, prepared);
        double prepare = clock.Elapsed.TotalMilliseconds;
        var pictures = targets.Where(t => t.Kind == TargetKind.Picture).ToList();
        // Kept from call to call, so creating the detector falls outside the measured steps and
        // happens only once.
        stageDetector ??= new TargetDetector(new TrackerSettings().FrameFeatures);
        var found = stageDetector.Detect(prepared, pictures);
        var t = stageDetector.LastTimes;
        // Restarted after the search, so the last value returned is the time to align all the
        // cards found, not just one.
        clock.Restart();
        foreach (var c in found)
        {
            c.Target.TryUse();
            TargetAligner.Align(c.Target, c.H, prepared, 2, 0.45);
            c.Target.EndUse();
        }

        return new[] { prepare, t.Features, t.Matching, t.Fitting, clock.Elapsed.TotalMilliseconds };
    }

    private static TargetDetector? stageDetector;

    /// <summary>
    /// The truth must be in pixels of the frame passed in, which for a larger camera frame is the
    /// shrunk working copy. A fresh detector is made for each call, so nothing carries over from
    /// earlier views.
    /// </summary>
    public static string Why(Mat frame, ImageTarget target, IReadOnlyList<ImageTarget> targets, Point2f[] truth)
    {
        using var preparer = new ImagePreparer();
        using var prepared = new Mat();
        preparer.Prepare(frame, prepared);
        using var detector = new TargetDetector(new TrackerSettings().FrameFeatures);
        var found = detector.Detect(prepared, targets.Where(t => t.Kind == target.Kind).ToList());
        int matches = detector.LastMatchCounts.FirstOrDefault(m => m.Name == target.Name).Matches;
        var mine = found.FirstOrDefault(c => c.Target == target);
        // No candidate for this target came out of the search, so alignment has nothing to start
        // from and the matches are examined instead.
        if (mine == null)
        {
            return $"{matches} matches of its own, no fit (others found: {string.Join(",", found.Select(c => c.Target.Name))}); {Matches(prepared, target, targets, truth)}";
        }

        target.TryUse();
        // The finally block ends the use of the target on each way out, including an exception
        // from the alignment or the checks.
        try
        {
            var aligned = TargetAligner.Align(target, mine.H, prepared, 2, 0);
            string checks = "";
            if (aligned != null)
            {
                var corners = Homography.Corners(aligned.H, target.ReferenceWidth, target.ReferenceHeight);
                var k = Kirnavel.Tracking.Cameras.CameraIntrinsics.FromFieldOfView(frame.Cols, frame.Rows, 60);
                var view = PlanarViewCheck.Judge(aligned.H, target.ReferenceWidth, target.ReferenceHeight, target.WidthMetres, target.HeightMetres, k.Cx, k.Cy, k.Width);
                using var th = Cv2.GetPerspectiveTransform(Homography.EdgeCorners(target.ReferenceWidth, target.ReferenceHeight), truth);
                // Judges the true outline by the same check as the aligned one. A poor score for
                // the truth as well points to the view or the check, and a poor score for the
                // aligned outline alone points to the alignment.
                var tv = PlanarViewCheck.Judge(Homography.FromMat(th), target.ReferenceWidth, target.ReferenceHeight, target.WidthMetres, target.HeightMetres, k.Cx, k.Cy, k.Width);
                checks = $", truth's view {tv.Score:0.000} at f {tv.Focal:0}, corner error {PhotoBench.CornerError(corners!, truth):0.00}, outline {Homography.IsPlausibleOutline(corners, frame.Size(), 400)}, pose {PoseEstimator.Estimate(corners!, target.WidthMetres, target.HeightMetres, k) != null}, view {view.Score:0.000} at f {view.Focal:0}";
            }

            // If the alignment gave nothing, this reads "aligned 0 of 0" and the checks are left
            // out.
            return $"{matches} matches, fit {mine.Inliers} inliers; aligned {aligned?.Inliers ?? 0} of {aligned?.Visible ?? 0}{checks}";
        }
        finally
        {
            target.EndUse();
        }
    }
}
