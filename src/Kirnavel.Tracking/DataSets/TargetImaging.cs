using OpenCvSharp;

namespace Kirnavel.Tracking.DataSets;

/// <summary>
/// The one way card art and camera frames are turned into what the features are computed on, shared by the
/// dataset writer, the rater and the tracker so that reference and frame always agree.
/// </summary>
internal static class TargetImaging
{
    /// <summary>Long side of a target's reference image in pixels: big enough for detail, small enough to match fast.</summary>
    public const int ReferenceLongSide = 400;

    public const int ReferenceFeatureCount = 700;

    public const int AnchorPointCount = 110;

    /// <summary>
    /// What the features of a target of this kind are computed on (see <see cref="ImagePreparer"/> and
    /// <see cref="LinePreparer"/>); a new Mat the caller disposes.
    /// </summary>
    public static Mat Prepare(Mat image, TargetKind kind = TargetKind.Picture)
    {
        var result = new Mat();
        if (kind == TargetKind.LineArt)
        {
            using var lines = new LinePreparer();
            lines.Prepare(image, result);
        }
        else
        {
            using var preparer = new ImagePreparer();
            preparer.Prepare(image, result);
        }

        return result;
    }

    /// <summary>
    /// Line art is mostly white paper with thin dark lines and little in between; anything else is a picture.
    /// </summary>
    public static TargetKind Classify(Mat artBgr)
    {
        using var gray = new Mat();
        LocalContrast.ToGray(artBgr, gray);
        double total = gray.Rows * (double)gray.Cols;
        using var bright = gray.GreaterThan(200);
        using var darkMask = gray.LessThan(90);
        double light = Cv2.CountNonZero(bright) / total, dark = Cv2.CountNonZero(darkMask) / total;
        return light >= 0.6 && dark >= 0.01 && dark <= 0.35 && 1 - light - dark <= 0.2 ? TargetKind.LineArt : TargetKind.Picture;
    }

    /// <summary>The size of a card's reference image: its art scaled so the long side is <see cref="ReferenceLongSide"/>.</summary>
    public static Size ReferenceSize(Mat artBgr) => ReferenceSize(artBgr.Cols, artBgr.Rows);

    /// <summary>The size of the reference image of art this large, as <see cref="ReferenceGray"/> makes it.</summary>
    public static Size ReferenceSize(int artWidth, int artHeight)
    {
        double scale = (double)ReferenceLongSide / Math.Max(artWidth, artHeight);
        return new Size(Math.Max(1, (int)Math.Round(artWidth * scale)), Math.Max(1, (int)Math.Round(artHeight * scale)));
    }

    /// <summary>The card's art in grey at reference size, as a camera would see it: scaled by area and very slightly soft.</summary>
    public static Mat ReferenceGray(Mat artBgr, double scale = 1.0)
    {
        var size = ReferenceSize(artBgr);
        size = new Size(Math.Max(8, (int)Math.Round(size.Width * scale)), Math.Max(8, (int)Math.Round(size.Height * scale)));
        using var gray = new Mat();
        LocalContrast.ToGray(artBgr, gray);
        var resized = new Mat();
        Cv2.Resize(gray, resized, size, 0, 0, size.Width < gray.Cols ? InterpolationFlags.Area : InterpolationFlags.Cubic);
        Cv2.GaussianBlur(resized, resized, new Size(0, 0), 0.6);
        return resized;
    }

    /// <summary>The prepared reference image of a card's art at reference size.</summary>
    public static Mat PrepareReference(Mat artBgr, TargetKind kind)
    {
        using var gray = ReferenceGray(artBgr);
        return Prepare(gray, kind);
    }

    /// <summary>
    /// Scales at which reference features are taken, so a card far away (small in the frame) matches as well as a
    /// near one; ORB's own pyramid would give the small scales only a handful of the strongest-first features.
    /// Scales above 1 come from the stored art's own detail, for a card held close to an HD camera, which is larger
    /// than its reference and would otherwise find its matches only in the frame's few coarse-level features.
    /// </summary>
    public static readonly double[] ReferenceScales = { 2.0, 1.41, 1.0, 0.75, 0.56, 0.42, 0.32, 0.24, 0.18 };

    /// <summary>Features kept at each reference scale, spread over the card.</summary>
    public const int FeaturesPerScale = 100;

    /// <summary>Scales of the prepared reference kept for alignment.</summary>
    public static readonly double[] AlignmentScales = { 1.0, 0.7, 0.5, 0.35, 0.25 };

    public static ORB CreateReferenceDetector() =>
        ORB.Create(nFeatures: ReferenceFeatureCount * 2, scaleFactor: 1.2f, nLevels: 2, edgeThreshold: 19, firstLevel: 0,
            wtaK: 2, scoreType: ORBScoreType.Harris, patchSize: 31, fastThreshold: 10);

    public static ORB CreateFrameDetector(int features) =>
        ORB.Create(nFeatures: features, scaleFactor: 1.2f, nLevels: 6, edgeThreshold: 19, firstLevel: 0,
            wtaK: 2, scoreType: ORBScoreType.Harris, patchSize: 31, fastThreshold: 20);

    /// <summary>The enlarged frame's features: its own scale only, the frame's pyramid has the coarser ones.</summary>
    public static ORB CreateEnlargedFrameDetector(int features) =>
        ORB.Create(nFeatures: features, scaleFactor: 1.2f, nLevels: 1, edgeThreshold: 19, firstLevel: 0,
            wtaK: 2, scoreType: ORBScoreType.Harris, patchSize: 31, fastThreshold: 20);

    /// <summary>
    /// Keypoints and descriptors of a card, taken at every reference scale and thinned per scale so they spread
    /// over the whole card. Each scale is prepared from the art scaled first, exactly as a frame showing the card
    /// that small would be, since the preparation's filters have a fixed size in pixels. Positions are in the
    /// reference's own pixels.
    /// </summary>
    public static (KeyPoint[] KeyPoints, Mat Descriptors) ReferenceFeatures(Mat artBgr, ORB detector, TargetKind kind)
    {
        var points = new List<KeyPoint>();
        var descriptors = new Mat();
        int perScale = FeaturesPerScale;
        var full = ReferenceSize(artBgr);
        foreach (var scale in ReferenceScales)
        {
            using var gray = ReferenceGray(artBgr, scale);
            using var scaled = Prepare(gray, kind);
            double sx = (double)full.Width / scaled.Cols, sy = (double)full.Height / scaled.Rows;
            var found = Spread(detector.Detect(scaled), scaled.Size(), perScale, 6);
            using var d = new Mat();
            detector.Compute(scaled, ref found, d);
            if (found.Length == 0)
            {
                continue;
            }

            points.AddRange(found.Select(k => new KeyPoint(ToFull(k.Pt.X, sx), ToFull(k.Pt.Y, sy), (float)(k.Size * sx), k.Angle, k.Response, k.Octave)));
            if (descriptors.Empty())
            {
                d.CopyTo(descriptors);
            }
            else
            {
                Cv2.VConcat(descriptors, d, descriptors);
            }
        }

        // Views of the card seen at a slant (squeezed across three directions), so strongly tilted cards still match.
        foreach (var (scale, features) in TiltedViews)
        {
            foreach (var squeeze in TiltSqueezes)
            {
                foreach (var direction in TiltDirections)
                {
                    AddTiltedView(artBgr, full, scale, features, squeeze, direction, points, descriptors, detector, kind);
                }
            }
        }

        return (points.ToArray(), descriptors);
    }

    /// <summary>
    /// Scales (with the features each view keeps), squeezes (the cosines of 45 and 62 degree tilts) and directions
    /// of the slanted reference views: from a card held close to an HD camera to one far across the table.
    /// </summary>
    public static readonly (double Scale, int Features)[] TiltedViews = { (1.41, 60), (1.0, 60), (0.75, 60), (0.42, 50), (0.3, 30) };

    public static readonly double[] TiltSqueezes = { 0.7, 0.47 };

    public static readonly double[] TiltDirections = { 0, 45, 90, 135 };

    private static void AddTiltedView(Mat artBgr, Size full, double scale, int features, double squeeze, double directionDegrees, List<KeyPoint> points, Mat descriptors, ORB detector, TargetKind kind)
    {
        using var gray = ReferenceGray(artBgr, scale);
        // Affine map from the scaled reference to the slanted view: turn to the direction, squeeze, turn back.
        double a = directionDegrees * Math.PI / 180, c = Math.Cos(a), sn = Math.Sin(a), t = squeeze;
        double m00 = c * c + t * sn * sn, m01 = c * sn - t * c * sn, m10 = c * sn - t * c * sn, m11 = sn * sn + t * c * c;
        var corners = new[] { (0.0, 0.0), (gray.Cols, 0.0), (gray.Cols, (double)gray.Rows), (0.0, (double)gray.Rows) }
            .Select(p => (m00 * p.Item1 + m01 * p.Item2, m10 * p.Item1 + m11 * p.Item2)).ToArray();
        double minX = corners.Min(p => p.Item1), minY = corners.Min(p => p.Item2);
        int width = (int)Math.Ceiling(corners.Max(p => p.Item1) - minX), height = (int)Math.Ceiling(corners.Max(p => p.Item2) - minY);
        var forward = new[,] { { m00, m01, -minX }, { m10, m11, -minY } };
        using var view = new Mat();
        Cv2.WarpAffine(gray, view, InputArray.Create(forward), new Size(width, height), InterpolationFlags.Area, BorderTypes.Constant, Scalar.All(255));
        using var prepared = Prepare(view, kind);
        using var mask = new Mat(prepared.Size(), MatType.CV_8UC1, Scalar.All(0));
        Cv2.FillConvexPoly(mask, corners.Select(p => new Point((int)(p.Item1 - minX), (int)(p.Item2 - minY))).ToArray(), Scalar.All(255));
        Cv2.Erode(mask, mask, null, iterations: 8);
        var found = detector.Detect(prepared, mask);
        found = Spread(found, prepared.Size(), features, 5);
        using var d = new Mat();
        detector.Compute(prepared, ref found, d);
        if (found.Length == 0)
        {
            return;
        }

        // Back to reference pixels: undo the offset and the squeeze, then the scale.
        double det = m00 * m11 - m01 * m10;
        double i00 = m11 / det, i01 = -m01 / det, i10 = -m10 / det, i11 = m00 / det;
        double sx = (double)full.Width / gray.Cols, sy = (double)full.Height / gray.Rows;
        foreach (var k in found)
        {
            double x = k.Pt.X + minX, y = k.Pt.Y + minY;
            double u = i00 * x + i01 * y, v = i10 * x + i11 * y;
            points.Add(new KeyPoint(ToFull(u, sx), ToFull(v, sy), (float)(k.Size * sx), k.Angle, k.Response, k.Octave));
        }

        Cv2.VConcat(descriptors, d, descriptors);
    }

    /// <summary>
    /// A pixel coordinate of an image scaled down by <paramref name="factor"/> in the full-size image's pixels: pixel
    /// centres sit on whole numbers and the two images share their edges, so it is not a plain product.
    /// </summary>
    public static float ToFull(double scaled, double factor) => (float)((scaled + 0.5) * factor - 0.5);

    /// <summary>Corner points for frame-to-frame tracking and alignment, spread over the card.</summary>
    public static Point2f[] AnchorPoints(Mat prepared)
    {
        double minDistance = Math.Max(prepared.Cols, prepared.Rows) / 28.0;
        var corners = Cv2.GoodFeaturesToTrack(prepared, AnchorPointCount, 0.02, minDistance, null!, 5, false, 0.04);
        int margin = 6;
        return corners.Where(p => p.X >= margin && p.Y >= margin && p.X < prepared.Cols - margin && p.Y < prepared.Rows - margin).ToArray();
    }

    /// <summary>Keeps the strongest points cell by cell in a grid, round robin, so no single busy area takes them all.</summary>
    public static KeyPoint[] Spread(KeyPoint[] points, Size size, int count, int grid)
    {
        if (points.Length <= count)
        {
            return points;
        }

        var cells = new List<KeyPoint>[grid * grid];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = new List<KeyPoint>();
        }

        foreach (var p in points)
        {
            int cx = Math.Clamp((int)(p.Pt.X * grid / size.Width), 0, grid - 1);
            int cy = Math.Clamp((int)(p.Pt.Y * grid / size.Height), 0, grid - 1);
            cells[cy * grid + cx].Add(p);
        }

        foreach (var cell in cells)
        {
            cell.Sort((a, b) => b.Response.CompareTo(a.Response));
        }

        var chosen = new List<KeyPoint>(count);
        for (int round = 0; chosen.Count < count; round++)
        {
            bool any = false;
            foreach (var cell in cells)
            {
                if (round < cell.Count && chosen.Count < count)
                {
                    chosen.Add(cell[round]);
                    any = true;
                }
            }

            if (!any)
            {
                break;
            }
        }

        return chosen.ToArray();
    }
}
