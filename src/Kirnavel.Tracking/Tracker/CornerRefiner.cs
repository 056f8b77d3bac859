using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// Refines a card's corners, found on the shrunk working copy of an HD frame, on the frame itself: the card's
/// neighbourhood is prepared at full resolution and the reference aligned to it once more. A refinement that moves
/// the corners further than the working copy's own uncertainty latched onto something else and is not taken.
/// </summary>
internal sealed class CornerRefiner : IDisposable
{
    private const int Margin = 24;
    private const double MinInlierRatio = 0.3;
    private readonly ImagePreparer picturePreparer = new();
    private readonly LinePreparer linePreparer = new();
    private readonly Mat prepared = new();

    /// <summary>The observation (in frame pixels) with its homography and corners refined, or as it was.</summary>
    public TargetObservation Refine(Mat fullGray, TargetObservation seen, ImageTarget target, double workingScale)
    {
        var xs = seen.Corners.Select(c => c.X).ToArray();
        var ys = seen.Corners.Select(c => c.Y).ToArray();
        int x0 = Math.Clamp((int)xs.Min() - Margin, 0, fullGray.Cols - 1), y0 = Math.Clamp((int)ys.Min() - Margin, 0, fullGray.Rows - 1);
        int x1 = Math.Clamp((int)xs.Max() + Margin, x0 + 1, fullGray.Cols), y1 = Math.Clamp((int)ys.Max() + Margin, y0 + 1, fullGray.Rows);
        if (x1 - x0 < 32 || y1 - y0 < 32 || !target.TryUse())
        {
            return seen;
        }

        try
        {
            using var region = new Mat(fullGray, new Rect(x0, y0, x1 - x0, y1 - y0));
            if (target.Kind == TargetKind.LineArt)
            {
                linePreparer.Prepare(region, prepared);
            }
            else
            {
                picturePreparer.Prepare(region, prepared);
            }

            var aligned = TargetAligner.Align(target, Homography.Translated(seen.Homography, -x0, -y0), prepared, 1, MinInlierRatio);
            if (aligned == null)
            {
                return seen;
            }

            var h = Homography.Translated(aligned.H, x0, y0);
            var corners = Homography.Corners(h, seen.ReferenceWidth, seen.ReferenceHeight);
            if (corners == null)
            {
                return seen;
            }

            double moved = corners.Select((c, i) => Math.Max(Math.Abs(c.X - seen.Corners[i].X), Math.Abs(c.Y - seen.Corners[i].Y))).Max();
            if (moved > 2 * workingScale + 1)
            {
                return seen;
            }

            return seen with { Corners = corners.Select(c => new System.Numerics.Vector2(c.X, c.Y)).ToArray(), Homography = h };
        }
        finally
        {
            target.EndUse();
        }
    }

    public void Dispose()
    {
        picturePreparer.Dispose();
        linePreparer.Dispose();
        prepared.Dispose();
    }
}
