using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// Aligns a target's reference image to the frame: the reference is warped by the current homography, its
/// anchor corners are followed by optical flow from the warped reference to the frame, and a new homography
/// is fitted. Anchoring every frame to the reference keeps tracking from drifting, gives sub-pixel corners,
/// and, when it fits few anchors, exposes a false detection.
/// </summary>
internal static class TargetAligner
{
    private const int Margin = 6;
    private const int MinPoints = 12;
    /// <summary>Passes a detection's warp may take to come close, and the share of anchors each must fit on the way.</summary>
    private const int ApproachPasses = 4;
    private const double ApproachRatio = 0.2;
    /// <summary>Pixels of a card's region per band it is aligned in, at most <see cref="MaxBands"/> bands.</summary>
    private const int BandPixels = 40_000;
    private const int MaxBands = 4;
    /// <summary>Rows a band sees beyond its own: the flow's window at its coarser level, and room for the card's shift.</summary>
    private const int BandOverlap = 24;
    /// <summary>
    /// Mean difference per pixel over a flow window above which an anchor did not really match; line maps run from
    /// black to white where prepared pictures stay near the middle, so they differ more when the frame is soft.
    /// </summary>
    public static float MaxPatchError(TargetKind kind) => kind == TargetKind.LineArt ? 40f : 22f;

    public sealed record Result(double[] H, Point2f[] RefPoints, Point2f[] FramePoints, int Visible, int Inliers)
    {
        public double InlierRatio => Inliers / (double)Math.Max(1, Visible);
    }

    public static Result? Align(ImageTarget target, double[] h0, Mat prepared, int iterations, double minInlierRatio)
    {
        Result? result = null;
        var h = h0;
        for (int i = 0; i < iterations; i++)
        {
            var next = AlignOnce(target, h, prepared);
            if (next == null || next.Inliers < MinPoints || next.InlierRatio < minInlierRatio)
            {
                return result;
            }

            result = next;
            h = next.H;
        }

        return result;
    }

    /// <summary>
    /// Aligns from a detection's homography, which for a small card fitted on a dozen matches may lie a few pixels
    /// off, too far for the flow to bring most anchors home at once: passes that fit more anchors each time bring the
    /// warp closer first, and only then must a pass reach <paramref name="minInlierRatio"/>; one more refines it.
    /// </summary>
    public static Result? AlignDetected(ImageTarget target, double[] h0, Mat prepared, double minInlierRatio)
    {
        var h = h0;
        int inliers = 0;
        for (int i = 0; i < ApproachPasses; i++)
        {
            var next = AlignOnce(target, h, prepared);
            if (next == null || next.Inliers < MinPoints || next.InlierRatio < ApproachRatio || next.Inliers <= inliers)
            {
                return null;
            }

            if (next.InlierRatio >= minInlierRatio)
            {
                return Align(target, next.H, prepared, 1, minInlierRatio) ?? next;
            }

            inliers = next.Inliers;
            h = next.H;
        }

        return null;
    }

    private static Result? AlignOnce(ImageTarget target, double[] h0, Mat prepared)
    {
        var size = prepared.Size();
        var corners = Homography.Corners(h0, target.ReferenceWidth, target.ReferenceHeight);
        if (!Homography.IsPlausibleOutline(corners, size, 400))
        {
            return null;
        }

        var roi = Bounds(corners!, size, 24);
        if (roi.Width < 16 || roi.Height < 16)
        {
            return null;
        }

        var refPoints = new List<Point2f>();
        var predicted = new List<Point2f>();
        foreach (var a in target.Anchors)
        {
            if (Homography.TryProject(h0, a, out var p) && p.X >= roi.X + Margin && p.Y >= roi.Y + Margin
                && p.X < roi.Right - Margin && p.Y < roi.Bottom - Margin && p.X < size.Width - Margin && p.Y < size.Height - Margin)
            {
                refPoints.Add(a);
                predicted.Add(new Point2f(p.X - roi.X, p.Y - roi.Y));
            }
        }

        if (predicted.Count < MinPoints)
        {
            return null;
        }

        // Warp the reference prepared at about the card's size in the frame, so both sides went through the
        // preparation's fixed-size filters at the same scale.
        double projected = Math.Sqrt(Area(corners!) / (target.ReferenceWidth * (double)target.ReferenceHeight));
        var (scale, level) = target.Levels.OrderBy(l => Math.Abs(Math.Log(l.Scale / projected))).First();
        // A level's pixel centres in reference pixels (the two share their edges, not their first pixel's centre).
        double fx = (double)target.ReferenceWidth / level.Cols, fy = (double)target.ReferenceHeight / level.Rows;
        var levelToRef = new[] { fx, 0, (fx - 1) / 2, 0, fy, (fy - 1) / 2, 0, 0, 1.0 };
        var hLevel = Homography.Translated(Homography.Multiply(h0, levelToRef), -roi.X, -roi.Y);
        // A large card is aligned in horizontal bands, each on its own core: the warp and the flow's pyramids cost by
        // the pixel, and one card in view would otherwise leave the other cores idle.
        int bands = Math.Clamp(roi.Width * roi.Height / BandPixels, 1, MaxBands);
        var pairs = new List<(Point2f Ref, Point2f Frame)>[bands];
        Parallel.For(0, bands, b => pairs[b] = AlignBand(target, level, hLevel, prepared, roi, refPoints, predicted, b, bands));
        var src = new List<Point2f>();
        var dst = new List<Point2f>();
        foreach (var (r, f) in pairs.SelectMany(p => p))
        {
            src.Add(r);
            dst.Add(f);
        }

        if (src.Count < MinPoints)
        {
            return null;
        }

        using var srcMat = Mat.FromArray(src.ToArray());
        using var dstMat = Mat.FromArray(dst.ToArray());
        using var mask = new Mat();
        using var h = Cv2.FindHomography(srcMat, dstMat, HomographyMethods.Ransac, 2.0, mask, 500, 0.995);
        if (h.Empty())
        {
            return null;
        }

        var inlierRef = new List<Point2f>();
        var inlierFrame = new List<Point2f>();
        for (int i = 0; i < src.Count; i++)
        {
            if (mask.At<byte>(i) != 0)
            {
                inlierRef.Add(src[i]);
                inlierFrame.Add(dst[i]);
            }
        }

        return new Result(Homography.FromMat(h), inlierRef.ToArray(), inlierFrame.ToArray(), predicted.Count, inlierRef.Count);
    }

    /// <summary>
    /// The anchors predicted in one horizontal band of the card's region followed by flow from the warped reference to
    /// the frame, as pairs of reference and frame points; the band sees a little of its neighbours so the flow's window
    /// and pyramid reach the pixels they would reach on the whole region.
    /// </summary>
    private static List<(Point2f Ref, Point2f Frame)> AlignBand(ImageTarget target, Mat level, double[] hLevel, Mat prepared, Rect roi,
        List<Point2f> refPoints, List<Point2f> predicted, int band, int bands)
    {
        int top = roi.Height * band / bands, bottom = roi.Height * (band + 1) / bands;
        int y0 = Math.Max(0, top - BandOverlap), y1 = Math.Min(roi.Height, bottom + BandOverlap);
        var mine = Enumerable.Range(0, predicted.Count).Where(i => predicted[i].Y >= top && (predicted[i].Y < bottom || band == bands - 1)).ToList();
        var pairs = new List<(Point2f Ref, Point2f Frame)>();
        if (mine.Count == 0)
        {
            return pairs;
        }

        using var hBand = Homography.ToMat(Homography.Translated(hLevel, 0, -y0));
        using var warped = new Mat();
        // Outside the card: what a blank area looks like in this kind of image.
        var blank = new Scalar(target.Kind == TargetKind.LineArt ? 0 : 128);
        Cv2.WarpPerspective(level, warped, hBand, new Size(roi.Width, y1 - y0), InterpolationFlags.Linear, BorderTypes.Constant, blank);
        using var frameBand = new Mat(prepared, new Rect(roi.X, roi.Y + y0, roi.Width, y1 - y0));
        var start = mine.Select(i => new Point2f(predicted[i].X, predicted[i].Y - y0)).ToArray();
        var found = (Point2f[])start.Clone();
        Cv2.CalcOpticalFlowPyrLK(warped, frameBand, start, ref found, out var status, out var error, new Size(13, 13), 1,
            new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.02), OpticalFlowFlags.UseInitialFlow);
        for (int j = 0; j < found.Length; j++)
        {
            if (status[j] == 1 && error[j] < MaxPatchError(target.Kind))
            {
                pairs.Add((refPoints[mine[j]], new Point2f(found[j].X + roi.X, found[j].Y + roi.Y + y0)));
            }
        }

        return pairs;
    }

    private static double Area(Point2f[] c)
    {
        double a = 0;
        for (int i = 0; i < c.Length; i++)
        {
            var p = c[i];
            var q = c[(i + 1) % c.Length];
            a += p.X * q.Y - q.X * p.Y;
        }

        return Math.Abs(a) / 2;
    }

    private static Rect Bounds(Point2f[] corners, Size size, int pad)
    {
        int x0 = (int)Math.Floor(corners.Min(c => c.X)) - pad, y0 = (int)Math.Floor(corners.Min(c => c.Y)) - pad;
        int x1 = (int)Math.Ceiling(corners.Max(c => c.X)) + pad, y1 = (int)Math.Ceiling(corners.Max(c => c.Y)) + pad;
        x0 = Math.Clamp(x0, 0, size.Width);
        y0 = Math.Clamp(y0, 0, size.Height);
        x1 = Math.Clamp(x1, 0, size.Width);
        y1 = Math.Clamp(y1, 0, size.Height);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
