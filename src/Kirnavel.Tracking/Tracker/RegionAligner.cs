using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// Aligns a target's reference to a grey frame of which only the card's neighbourhood is prepared: preparing the
/// whole frame costs as much as following a card, and a followed card needs only its own surroundings.
/// One alignment at a time (it keeps its buffers).
/// </summary>
internal sealed class RegionAligner : IDisposable
{
    private const int Margin = 24;
    /// <summary>Pixels of a region per band it is prepared in, each band on its own core, at most <see cref="MaxBands"/>.</summary>
    private const int BandPixels = 60_000;
    private const int MaxBands = 4;
    /// <summary>Rows a band is prepared with beyond its own: the reach of the preparation's filters and contrast map.</summary>
    private const int BandOverlap = 32;
    private readonly ImagePreparer[] picturePreparers = Enumerable.Range(0, MaxBands).Select(_ => new ImagePreparer()).ToArray();
    private readonly LinePreparer[] linePreparers = Enumerable.Range(0, MaxBands).Select(_ => new LinePreparer()).ToArray();
    private readonly Mat[] bandResults = Enumerable.Range(0, MaxBands).Select(_ => new Mat()).ToArray();
    private readonly Mat prepared = new();

    /// <summary>The alignment from <paramref name="h"/>, in the frame's pixels; null when the card is too small or did not align.</summary>
    public TargetAligner.Result? Align(Mat gray, ImageTarget target, double[] h, double minInlierRatio)
    {
        var corners = Homography.Corners(h, target.ReferenceWidth, target.ReferenceHeight);
        if (corners == null)
        {
            return null;
        }

        int x0 = Math.Clamp((int)corners.Min(c => c.X) - Margin, 0, gray.Cols - 1), y0 = Math.Clamp((int)corners.Min(c => c.Y) - Margin, 0, gray.Rows - 1);
        int x1 = Math.Clamp((int)corners.Max(c => c.X) + Margin, x0 + 1, gray.Cols), y1 = Math.Clamp((int)corners.Max(c => c.Y) + Margin, y0 + 1, gray.Rows);
        if (x1 - x0 < 32 || y1 - y0 < 32)
        {
            return null;
        }

        using (var region = new Mat(gray, new Rect(x0, y0, x1 - x0, y1 - y0)))
        {
            Prepare(region, target.Kind);
        }

        var aligned = TargetAligner.Align(target, Homography.Translated(h, -x0, -y0), prepared, 1, minInlierRatio);
        return aligned == null
            ? null
            : aligned with { H = Homography.Translated(aligned.H, x0, y0), FramePoints = aligned.FramePoints.Select(p => new Point2f(p.X + x0, p.Y + y0)).ToArray() };
    }

    /// <summary>
    /// Prepares the region into <see cref="prepared"/>: a large one in horizontal bands at once, each band prepared
    /// with some rows of its neighbours, so its filters see about what they would see on the whole region.
    /// </summary>
    private void Prepare(Mat region, TargetKind kind)
    {
        int bands = Math.Clamp(region.Cols * region.Rows / BandPixels, 1, MaxBands);
        if (bands == 1)
        {
            PrepareWith(0, region, kind, prepared);
            return;
        }

        prepared.Create(region.Size(), MatType.CV_8UC1);
        Parallel.For(0, bands, b =>
        {
            // Band edges on multiples of the contrast map's 8-pixel blocks, as the whole region's blocks lie.
            int top = region.Rows * b / bands / 8 * 8, bottom = b == bands - 1 ? region.Rows : region.Rows * (b + 1) / bands / 8 * 8;
            int from = Math.Max(0, top - BandOverlap), to = Math.Min(region.Rows, bottom + BandOverlap);
            using var part = region.RowRange(from, to);
            PrepareWith(b, part, kind, bandResults[b]);
            using var own = bandResults[b].RowRange(top - from, bottom - from);
            using var into = prepared.RowRange(top, bottom);
            own.CopyTo(into);
        });
    }

    private void PrepareWith(int band, Mat image, TargetKind kind, Mat result)
    {
        if (kind == TargetKind.LineArt)
        {
            linePreparers[band].Prepare(image, result);
        }
        else
        {
            picturePreparers[band].Prepare(image, result);
        }
    }

    public void Dispose()
    {
        foreach (var p in picturePreparers)
        {
            p.Dispose();
        }

        foreach (var p in linePreparers)
        {
            p.Dispose();
        }

        foreach (var m in bandResults)
        {
            m.Dispose();
        }

        prepared.Dispose();
    }
}
