using System.Numerics;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// A followed card's flow from the last grey frame into this one: its strongest points, spread over it, followed by
/// pyramidal Lucas–Kanade over the card's neighbourhood and fitted with a homography. It also tells whether the flow
/// is slipping (its points no longer agree), so the card is re-anchored to its reference at once.
/// </summary>
internal static class CardFlow
{
    private const int MinPoints = 8;
    /// <summary>Points followed a card: a homography needs few, and the flow's time grows with every one.</summary>
    private const int MaxPoints = 32;
    /// <summary>Share of the followed points that must agree with the homography, or the flow latched onto something else.</summary>
    private const double MinAgreement = 0.6;
    /// <summary>Share that must agree for the flow to carry the card without re-anchoring.</summary>
    private const double SteadyAgreement = 0.9;
    /// <summary>Mean distance (pixels) of the agreeing points from the homography above which the flow is slipping.</summary>
    private const double MaxSteadyResidual = 0.75;

    /// <summary>The homography, the points that agreed with it (reference, frame), and whether the flow is slipping.</summary>
    public sealed record Fit(double[] H, Point2f[] RefPoints, Point2f[] FramePoints, bool Slipping);

    /// <summary>The card's flow into <paramref name="gray"/>; null when too few points were followed or most of them disagree.</summary>
    public static Fit? Follow(TargetTrack track, Mat lastGray, Mat gray)
    {
        var picked = Pick(track.RefPoints, track.Target.ReferenceWidth, track.Target.ReferenceHeight);
        if (picked.Length < MinPoints || track.Last == null)
        {
            return null;
        }

        // Flow only over the card's neighbourhood: the pyramids of the whole frame would cost more than the flow.
        var roi = Region(track.Last.Corners, gray.Size());
        using var prevRoi = new Mat(lastGray, roi);
        using var curRoi = new Mat(gray, roi);
        var start = picked.Select(i => new Point2f(track.FramePoints[i].X - roi.X, track.FramePoints[i].Y - roi.Y)).ToArray();
        var next = (Point2f[])start.Clone();
        Cv2.CalcOpticalFlowPyrLK(prevRoi, curRoi, start, ref next, out var status, out var err,
            new Size(15, 15), 3, new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.03), OpticalFlowFlags.None);
        var src = new List<Point2f>();
        var dst = new List<Point2f>();
        for (int i = 0; i < next.Length; i++)
        {
            var p = new Point2f(next[i].X + roi.X, next[i].Y + roi.Y);
            if (status[i] == 1 && err[i] < TargetAligner.MaxPatchError(track.Target.Kind) && p.X >= 0 && p.Y >= 0 && p.X < gray.Cols && p.Y < gray.Rows)
            {
                src.Add(track.RefPoints[picked[i]]);
                dst.Add(p);
            }
        }

        if (src.Count < MinPoints)
        {
            return null;
        }

        using var srcMat = Mat.FromArray(src.ToArray());
        using var dstMat = Mat.FromArray(dst.ToArray());
        using var mask = new Mat();
        using var h = Cv2.FindHomography(srcMat, dstMat, HomographyMethods.Ransac, 3.0, mask, 500, 0.995);
        int agreeing = h.Empty() ? 0 : Cv2.CountNonZero(mask);
        if (agreeing < MinPoints || agreeing < MinAgreement * start.Length)
        {
            return null;
        }

        var fit = Homography.FromMat(h);
        var keep = Enumerable.Range(0, src.Count).Where(i => mask.At<byte>(i) != 0).ToArray();
        double residual = keep.Average(i => Homography.TryProject(fit, src[i], out var q) ? Homography.Distance(q, dst[i]) : double.MaxValue);
        bool slipping = agreeing < SteadyAgreement * start.Length || residual > MaxSteadyResidual;
        return new Fit(fit, keep.Select(i => src[i]).ToArray(), keep.Select(i => dst[i]).ToArray(), slipping);
    }

    /// <summary>
    /// Up to <see cref="MaxPoints"/> of a card's points (kept in the order of its anchors, strongest first): the
    /// strongest of each cell of a 4×4 grid over the card, so the homography holds out to its corners, then the next
    /// strongest; in their own order.
    /// </summary>
    private static int[] Pick(Point2f[] refPoints, int width, int height)
    {
        if (refPoints.Length <= MaxPoints)
        {
            return Enumerable.Range(0, refPoints.Length).ToArray();
        }

        const int grid = 4;
        var taken = new bool[refPoints.Length];
        var cellTaken = new bool[grid * grid];
        var picked = new List<int>(MaxPoints);
        for (int i = 0; i < refPoints.Length; i++)
        {
            int cell = Math.Clamp((int)(refPoints[i].Y * grid / height), 0, grid - 1) * grid + Math.Clamp((int)(refPoints[i].X * grid / width), 0, grid - 1);
            if (!cellTaken[cell])
            {
                cellTaken[cell] = true;
                taken[i] = true;
                picked.Add(i);
            }
        }

        for (int i = 0; i < refPoints.Length && picked.Count < MaxPoints; i++)
        {
            if (!taken[i])
            {
                picked.Add(i);
            }
        }

        picked.Sort();
        return picked.ToArray();
    }

    /// <summary>The card's last outline with room for the motion of one frame.</summary>
    private static Rect Region(Vector2[] corners, Size size)
    {
        const int margin = 48;
        int x0 = Math.Clamp((int)corners.Min(c => c.X) - margin, 0, size.Width - 1);
        int y0 = Math.Clamp((int)corners.Min(c => c.Y) - margin, 0, size.Height - 1);
        int x1 = Math.Clamp((int)corners.Max(c => c.X) + margin, x0 + 1, size.Width);
        int y1 = Math.Clamp((int)corners.Max(c => c.Y) + margin, y0 + 1, size.Height);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
