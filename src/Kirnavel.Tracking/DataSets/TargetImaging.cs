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

    public const int ReferenceFeatureCount = 500;

    public const int AnchorPointCount = 110;

    /// <summary>The prepared grey image of a picture (see <see cref="ImagePreparer"/>); a new Mat the caller disposes.</summary>
    public static Mat Prepare(Mat image)
    {
        using var preparer = new ImagePreparer();
        var result = new Mat();
        preparer.Prepare(image, result);
        return result;
    }

    /// <summary>The prepared reference image of a card's art, scaled so its long side is <see cref="ReferenceLongSide"/>.</summary>
    public static Mat PrepareReference(Mat artBgr)
    {
        double scale = (double)ReferenceLongSide / Math.Max(artBgr.Cols, artBgr.Rows);
        var size = new Size(Math.Max(1, (int)Math.Round(artBgr.Cols * scale)), Math.Max(1, (int)Math.Round(artBgr.Rows * scale)));
        using var resized = new Mat();
        Cv2.Resize(artBgr, resized, size, 0, 0, scale < 1 ? InterpolationFlags.Area : InterpolationFlags.Cubic);
        return Prepare(resized);
    }

    public static ORB CreateReferenceDetector() =>
        ORB.Create(nFeatures: ReferenceFeatureCount * 4, scaleFactor: 1.2f, nLevels: 10, edgeThreshold: 19, firstLevel: 0,
            wtaK: 2, scoreType: ORBScoreType.Harris, patchSize: 31, fastThreshold: 10);

    public static ORB CreateFrameDetector(int features) =>
        ORB.Create(nFeatures: features, scaleFactor: 1.2f, nLevels: 6, edgeThreshold: 19, firstLevel: 0,
            wtaK: 2, scoreType: ORBScoreType.Harris, patchSize: 31, fastThreshold: 20);

    /// <summary>Keypoints and descriptors of a prepared reference, thinned so they spread over the whole card.</summary>
    public static (KeyPoint[] KeyPoints, Mat Descriptors) ReferenceFeatures(Mat prepared, ORB detector)
    {
        var all = detector.Detect(prepared);
        var chosen = Spread(all, prepared.Size(), ReferenceFeatureCount, 8);
        var descriptors = new Mat();
        detector.Compute(prepared, ref chosen, descriptors);
        return (chosen, descriptors);
    }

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
