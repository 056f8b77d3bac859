/*
 * Finds known targets in single frames with stock OpenCV parts, keeping no state from one frame to
 * the next. The constructor computes each target's features once and builds whatever index the
 * chosen kind needs. Detect then extracts features from the frame, pairs them with the references,
 * groups the pairs by target and fits a homography to each group. Lists are tied together by
 * position: a target's index in the references also selects its tree, its LSH image and its group
 * of matches.
 */
using Kirnavel.Tracking.DataSets;
using OpenCvSharp;
using OpenCvSharp.Flann;

namespace Kirnavel.Bench.Tracking;

/// <summary>
/// The plain OpenCV pipeline the tracker is compared with: ORB (1000 features) on the grey frame, OpenCV's
/// brute-force Hamming matcher (two nearest per target, Lowe's ratio test at 0.75), a RANSAC homography per
/// target with at least 15 inliers. References are each target's grey art at reference size; OpenCV uses all
/// cores here. Two variants: one FLANN-LSH index over all targets' ORB features (the two nearest over all of them,
/// then grouped by target), and SIFT (at most 4000 features a frame) with each target's own FLANN k-d tree.
/// </summary>
internal sealed class PlainPipeline : IDisposable
{
    public enum Kind
    {
        OrbBruteForce,
        OrbLsh,
        Sift,
    }

    /// <summary>
    /// A match is kept only when clearly closer than the runner-up: with distances 30 and 50 it
    /// passes, as 30 &lt; 37.5, while 40 and 50 fails.
    /// </summary>
    private const float Ratio = 0.75f;
    /// <summary>
    /// Also serves as an early exit for frame keypoints and for matches per target, since inliers
    /// can't outnumber either.
    /// </summary>
    private const int MinInliers = 15;
    private readonly Kind kind;
    private readonly Feature2D features;
    private readonly List<(ImageTarget Target, KeyPoint[] Points, Mat Descriptors)> references = new();
    /// <summary>
    /// Hamming distance suits ORB's binary descriptors; SIFT's go through the trees instead.
    /// </summary>
    private readonly BFMatcher bruteForce = new(NormTypes.Hamming);
    /// <summary>
    /// Filled only for Sift, one per reference in the same order.
    /// </summary>
    private readonly List<FlannBasedMatcher> trees = new();
    /// <summary>
    /// Null except for OrbLsh, and Detect picks its matching path by that.
    /// </summary>
    private readonly FlannBasedMatcher? lsh;

    public PlainPipeline(IEnumerable<ImageTarget> targets, Kind kind = Kind.OrbBruteForce)
    {
        this.kind = kind;
        features = kind == Kind.Sift ? OpenCvSharp.Features2D.SIFT.Create(4000) : ORB.Create(1000);
        foreach (var t in targets)
        {
            using var art = t.CopyArt();
            using var gray = new Mat();
            Cv2.CvtColor(art, gray, ColorConversionCodes.BGR2GRAY);
            // The same size as the tracker's reference, so both see the same detail.
            using var small = new Mat();
            Cv2.Resize(gray, small, new Size(t.ReferenceWidth, t.ReferenceHeight), 0, 0, InterpolationFlags.Area);
            // Not disposed here, because the reference list keeps it for matching until Dispose.
            var d = new Mat();
            // Keypoints are in reference-size pixels, so the homography fitted later maps
            // reference size to frame.
            features.DetectAndCompute(small, null, out var points, d);
            references.Add((t, points, d));
            if (kind == Kind.Sift)
            {
                var tree = new FlannBasedMatcher();
                tree.Add(new[] { d });
                tree.Train();
                trees.Add(tree);
            }
        }

        if (kind == Kind.OrbLsh)
        {
            lsh = new FlannBasedMatcher(new LshIndexParams(12, 20, 2), new SearchParams(32));
            // The order of adding becomes ImgIdx in the matches, so it must stay that of the
            // references.
            lsh.Add(references.Select(r => r.Descriptors));
            lsh.Train();
        }
    }

    public sealed record Found(string Name, Point2f[] Corners);

    public List<Found> Detect(Mat frameBgr)
    {
        // OpenCV's thread count is global, so the old value is put back in the finally block, even
        // after an early return or an exception.
        int threads = Cv2.GetNumThreads();
        Cv2.SetNumThreads(Environment.ProcessorCount);
        try
        {
            using var gray = new Mat();
            Cv2.CvtColor(frameBgr, gray, ColorConversionCodes.BGR2GRAY);
            using var descriptors = new Mat();
            features.DetectAndCompute(gray, null, out var points, descriptors);
            var found = new List<Found>();
            if (points.Length < MinInliers)
            {
                return found;
            }

            // A slot stays null until its target gets a first match.
            var perTarget = new List<(Point2f Ref, Point2f Frame)>[references.Count];
            if (lsh != null)
            {
                foreach (var m in lsh.KnnMatch(descriptors, 2))
                {
                    // Both neighbours come from the pooled index, so a feature that looks alike on
                    // two targets tends to fail here, though it could pass against each target
                    // alone.
                    if (m.Length == 2 && m[0].Distance < Ratio * m[1].Distance)
                    {
                        (perTarget[m[0].ImgIdx] ??= new()).Add((references[m[0].ImgIdx].Points[m[0].TrainIdx].Pt, points[m[0].QueryIdx].Pt));
                    }
                }
            }
            else
            {
                for (int r = 0; r < references.Count; r++)
                {
                    // The ratio test needs two neighbours, which a reference with fewer than two
                    // features can't give.
                    if (references[r].Points.Length < 2)
                    {
                        continue;
                    }

                    var knn = kind == Kind.Sift ? trees[r].KnnMatch(descriptors, 2) : bruteForce.KnnMatch(descriptors, references[r].Descriptors, 2);
                    foreach (var m in knn)
                    {
                        if (m.Length == 2 && m[0].Distance < Ratio * m[1].Distance)
                        {
                            (perTarget[r] ??= new()).Add((references[r].Points[m[0].TrainIdx].Pt, points[m[0].QueryIdx].Pt));
                        }
                    }
                }
            }

            for (int r = 0; r < references.Count; r++)
            {
                var matches = perTarget[r];
                if (matches == null || matches.Count < MinInliers)
                {
                    continue;
                }

                var target = references[r].Target;
                using var srcMat = Mat.FromArray(matches.Select(m => m.Ref).ToArray());
                using var dstMat = Mat.FromArray(matches.Select(m => m.Frame).ToArray());
                using var mask = new Mat();
                using var h = Cv2.FindHomography(srcMat, dstMat, HomographyMethods.Ransac, 5.0, mask);
                // The mask marks the pairs within 5 pixels of the fit; with exactly 15 matches,
                // all of them must agree.
                if (h.Empty() || Cv2.CountNonZero(mask) < MinInliers)
                {
                    continue;
                }

                var corners = Cv2.PerspectiveTransform(Kirnavel.Tracking.Tracker.Homography.EdgeCorners(target.ReferenceWidth, target.ReferenceHeight), h);
                found.Add(new Found(target.Name, corners));
            }

            return found;
        }
        finally
        {
            Cv2.SetNumThreads(threads);
        }
    }

    public void Dispose()
    {
        features.Dispose();
        bruteForce.Dispose();
        lsh?.Dispose();
        trees.ForEach(t => t.Dispose());
        foreach (var r in references)
        {
            r.Descriptors.Dispose();
        }
    }
}
