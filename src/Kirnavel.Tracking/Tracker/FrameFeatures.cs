using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// ORB features of a whole frame, found in four quarters at once (each on its own core, each with its own share of
/// the features), so a frame full of cards has features on every card rather than on the busiest few, and the
/// search takes a quarter of the time. Quarters overlap by the reach of ORB's widest patch, and each keeps only the
/// features of its own quarter.
/// </summary>
internal sealed class FrameFeatures : IDisposable
{
    private const int Columns = 2, Rows = 2;
    /// <summary>ORB's border and patch at its coarsest level (19 px at a scale of 1.2^5), so a quarter sees what the whole frame would.</summary>
    private const int Overlap = 48;
    private readonly ORB[] detectors;

    public FrameFeatures(int features)
    {
        // Each quarter may take half the frame's budget: a card filling one quarter still gets plenty. (With 3/8, eight
        // cards in view were all found in 4 of 35 frames instead of 28.)
        detectors = Enumerable.Range(0, Columns * Rows).Select(_ => TargetImaging.CreateFrameDetector(Math.Max(50, features / 2))).ToArray();
    }

    /// <summary>Features of the frame, outside <paramref name="mask"/>'s zeros when given (there each quarter's share goes to the rest).</summary>
    public KeyPoint[] Detect(Mat prepared, Mat descriptors, Mat? mask = null)
    {
        var size = prepared.Size();
        var found = new (KeyPoint[] Points, Mat Descriptors)[detectors.Length];
        Parallel.For(0, detectors.Length, i =>
        {
            int cx = i % Columns, cy = i / Columns;
            int x0 = size.Width * cx / Columns, x1 = size.Width * (cx + 1) / Columns;
            int y0 = size.Height * cy / Rows, y1 = size.Height * (cy + 1) / Rows;
            var roi = new Rect(Math.Max(0, x0 - Overlap), Math.Max(0, y0 - Overlap), 0, 0);
            roi.Width = Math.Min(size.Width, x1 + Overlap) - roi.X;
            roi.Height = Math.Min(size.Height, y1 + Overlap) - roi.Y;
            using var part = new Mat(prepared, roi);
            using var partMask = mask == null ? null : new Mat(mask, roi);
            var d = new Mat();
            detectors[i].DetectAndCompute(part, partMask!, out var points, d);
            var keep = new List<int>();
            for (int k = 0; k < points.Length; k++)
            {
                float x = points[k].Pt.X + roi.X, y = points[k].Pt.Y + roi.Y;
                if (x >= x0 && x < x1 && y >= y0 && y < y1)
                {
                    keep.Add(k);
                }
            }

            var kept = keep.Select(k => new KeyPoint(points[k].Pt.X + roi.X, points[k].Pt.Y + roi.Y, points[k].Size, points[k].Angle,
                points[k].Response, points[k].Octave, points[k].ClassId)).ToArray();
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

        var all = new List<KeyPoint>();
        var parts = found.Where(f => f.Points.Length > 0).ToList();
        if (parts.Count > 0)
        {
            Cv2.VConcat(parts.Select(p => p.Descriptors).ToArray(), descriptors);
        }

        foreach (var f in found)
        {
            all.AddRange(f.Points);
            f.Descriptors.Dispose();
        }

        return all.ToArray();
    }

    public void Dispose()
    {
        foreach (var d in detectors)
        {
            d.Dispose();
        }
    }
}
