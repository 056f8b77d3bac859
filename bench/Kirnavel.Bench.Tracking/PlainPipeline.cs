using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

/// <summary>
/// The plain OpenCV pipeline the tracker is compared with: ORB (1000 features) on the grey frame, OpenCV's
/// brute-force Hamming matcher (two nearest per target, Lowe's ratio test at 0.75), a RANSAC homography per
/// target with at least 15 inliers. References are each target's grey art at reference size; OpenCV uses all
/// cores here.
/// </summary>
internal sealed class PlainPipeline : IDisposable
{
    private const float Ratio = 0.75f;
    private const int MinInliers = 15;
    private readonly ORB orb = ORB.Create(1000);
    private readonly List<(ImageTarget Target, KeyPoint[] Points, Mat Descriptors, double Scale)> references = new();
    private readonly BFMatcher matcher = new(NormTypes.Hamming);

    public PlainPipeline(IEnumerable<ImageTarget> targets)
    {
        foreach (var t in targets)
        {
            using var art = t.CopyArt();
            using var gray = new Mat();
            Cv2.CvtColor(art, gray, ColorConversionCodes.BGR2GRAY);
            // The same size as the tracker's reference, so both see the same detail.
            double scale = (double)t.ReferenceWidth / gray.Cols;
            using var small = new Mat();
            Cv2.Resize(gray, small, new Size(t.ReferenceWidth, t.ReferenceHeight), 0, 0, InterpolationFlags.Area);
            var d = new Mat();
            orb.DetectAndCompute(small, null, out var points, d);
            references.Add((t, points, d, scale));
        }
    }

    public sealed record Found(string Name, Point2f[] Corners);

    public List<Found> Detect(Mat frameBgr)
    {
        int threads = Cv2.GetNumThreads();
        Cv2.SetNumThreads(Environment.ProcessorCount);
        try
        {
            using var gray = new Mat();
            Cv2.CvtColor(frameBgr, gray, ColorConversionCodes.BGR2GRAY);
            using var descriptors = new Mat();
            orb.DetectAndCompute(gray, null, out var points, descriptors);
            var found = new List<Found>();
            if (points.Length < MinInliers)
            {
                return found;
            }

            foreach (var (target, refPoints, refDescriptors, _) in references)
            {
                if (refPoints.Length < 2)
                {
                    continue;
                }

                var knn = matcher.KnnMatch(descriptors, refDescriptors, 2);
                var src = new List<Point2f>();
                var dst = new List<Point2f>();
                foreach (var m in knn)
                {
                    if (m.Length == 2 && m[0].Distance < Ratio * m[1].Distance)
                    {
                        src.Add(refPoints[m[0].TrainIdx].Pt);
                        dst.Add(points[m[0].QueryIdx].Pt);
                    }
                }

                if (src.Count < MinInliers)
                {
                    continue;
                }

                using var srcMat = Mat.FromArray(src.ToArray());
                using var dstMat = Mat.FromArray(dst.ToArray());
                using var mask = new Mat();
                using var h = Cv2.FindHomography(srcMat, dstMat, HomographyMethods.Ransac, 5.0, mask);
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
        orb.Dispose();
        matcher.Dispose();
        foreach (var r in references)
        {
            r.Descriptors.Dispose();
        }
    }
}
