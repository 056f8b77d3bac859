using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// ORB features of a whole frame, found in four quarters at once (each on its own core, each with its own share of
/// the features), so a frame full of cards has features on every card rather than on the busiest few, and the
/// search takes a quarter of the time. Quarters overlap by the reach of ORB's widest patch, and each keeps only the
/// features of its own quarter. On request, features of the frame enlarged too, for cards too small to have corners
/// enough at the frame's own scale.
/// </summary>
internal sealed class FrameFeatures : IDisposable
{
    private const int Columns = 2, Rows = 2;
    /// <summary>ORB's border and patch at its coarsest level (19 px at a scale of 1.2^5), so a quarter sees what the whole frame would.</summary>
    private const int Overlap = 48;
    /// <summary>
    /// The enlarged frame's scale: a card 70 px wide (a whole set far across the table) has more corners there,
    /// enough for the matches of its own a detection needs.
    /// </summary>
    private const double Enlargement = 1.2;
    private readonly ORB[] detectors;
    private readonly ORB[] enlargedDetectors;
    /// <summary>The enlarged frame's features per quarter when nothing in it is masked.</summary>
    private readonly int enlargedBudget;
    private readonly Mat enlarged = new();
    private readonly Mat enlargedMask = new();

    public FrameFeatures(int features)
    {
        // Each quarter may take half the frame's budget: a card filling one quarter still gets plenty. (With 3/8, eight
        // cards in view were all found in 4 of 35 frames instead of 28.)
        detectors = Enumerable.Range(0, Columns * Rows).Select(_ => TargetImaging.CreateFrameDetector(Math.Max(50, features / 2))).ToArray();
        enlargedBudget = Math.Max(25, features / 6);
        enlargedDetectors = Enumerable.Range(0, Columns * Rows).Select(_ => TargetImaging.CreateEnlargedFrameDetector(enlargedBudget)).ToArray();
    }

    /// <summary>
    /// Features of the frame, outside <paramref name="mask"/>'s zeros when given (there each quarter's share goes to
    /// the rest); with <paramref name="withEnlarged"/>, the enlarged frame's after them.
    /// </summary>
    public KeyPoint[] Detect(Mat prepared, Mat descriptors, Mat? mask = null, bool withEnlarged = false)
    {
        var parts = Quarters(detectors, prepared, mask, 1).ToList();
        if (withEnlarged)
        {
            var size = new Size((int)Math.Round(prepared.Cols * Enlargement), (int)Math.Round(prepared.Rows * Enlargement));
            Cv2.Resize(prepared, enlarged, size, 0, 0, InterpolationFlags.Linear);
            if (mask != null)
            {
                Cv2.Resize(mask, enlargedMask, size, 0, 0, InterpolationFlags.Nearest);
            }

            parts.AddRange(Quarters(enlargedDetectors, enlarged, mask == null ? null : enlargedMask, (double)prepared.Cols / size.Width, enlargedBudget));
        }

        var found = parts.Where(p => p.Points.Length > 0).ToList();
        if (found.Count > 0)
        {
            Cv2.VConcat(found.Select(p => p.Descriptors).ToArray(), descriptors);
        }

        foreach (var p in parts)
        {
            p.Descriptors.Dispose();
        }

        return found.SelectMany(p => p.Points).ToArray();
    }

    /// <summary>Each quarter's features of <paramref name="image"/>, their positions times <paramref name="toFrame"/> in the frame's pixels.</summary>
    private static (KeyPoint[] Points, Mat Descriptors)[] Quarters(ORB[] quarterDetectors, Mat image, Mat? mask, double toFrame, int areaBudget = 0)
    {
        var size = image.Size();
        var found = new (KeyPoint[] Points, Mat Descriptors)[quarterDetectors.Length];
        Parallel.For(0, quarterDetectors.Length, i =>
        {
            int cx = i % Columns, cy = i / Columns;
            int x0 = size.Width * cx / Columns, x1 = size.Width * (cx + 1) / Columns;
            int y0 = size.Height * cy / Rows, y1 = size.Height * (cy + 1) / Rows;
            var roi = new Rect(Math.Max(0, x0 - Overlap), Math.Max(0, y0 - Overlap), 0, 0);
            roi.Width = Math.Min(size.Width, x1 + Overlap) - roi.X;
            roi.Height = Math.Min(size.Height, y1 + Overlap) - roi.Y;
            using var part = new Mat(image, roi);
            using var partMask = mask == null ? null : new Mat(mask, roi);
            if (areaBudget > 0)
            {
                // Features in proportion to the area searched: the rest of the frame keeps the density a search of the whole has.
                double open = partMask == null ? 1 : Cv2.CountNonZero(partMask) / (double)(roi.Width * roi.Height);
                quarterDetectors[i].MaxFeatures = Math.Max(1, (int)Math.Round(areaBudget * open));
            }

            var d = new Mat();
            quarterDetectors[i].DetectAndCompute(part, partMask!, out var points, d);
            var keep = new List<int>();
            for (int k = 0; k < points.Length; k++)
            {
                float x = points[k].Pt.X + roi.X, y = points[k].Pt.Y + roi.Y;
                if (x >= x0 && x < x1 && y >= y0 && y < y1)
                {
                    keep.Add(k);
                }
            }

            // Pixel centres on whole numbers: an enlarged pixel's centre maps to the frame through their shared edges.
            var kept = keep.Select(k => new KeyPoint(ToFrame(points[k].Pt.X + roi.X, toFrame), ToFrame(points[k].Pt.Y + roi.Y, toFrame),
                (float)(points[k].Size * toFrame), points[k].Angle, points[k].Response, points[k].Octave, points[k].ClassId)).ToArray();
            var rows = new Mat();
            if (kept.Length > 0)
            {
                var bytes = MatBytes.ToArray(d);
                int width = d.Cols;
                var picked = new byte[kept.Length * width];
                for (int j = 0; j < keep.Count; j++)
                {
                    Array.Copy(bytes, keep[j] * width, picked, j * width, width);
                }

                rows.Dispose();
                rows = MatBytes.FromArray(kept.Length, width, d.Type(), picked);
            }

            d.Dispose();
            found[i] = (kept, rows);
        });

        return found;
    }

    private static float ToFrame(float v, double toFrame) => toFrame == 1 ? v : (float)((v + 0.5) * toFrame - 0.5);

    public void Dispose()
    {
        foreach (var d in detectors.Concat(enlargedDetectors))
        {
            d.Dispose();
        }

        enlarged.Dispose();
        enlargedMask.Dispose();
    }
}
