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
    private readonly ImagePreparer picturePreparer = new();
    private readonly LinePreparer linePreparer = new();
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
            if (target.Kind == TargetKind.LineArt)
            {
                linePreparer.Prepare(region, prepared);
            }
            else
            {
                picturePreparer.Prepare(region, prepared);
            }
        }

        var aligned = TargetAligner.Align(target, Homography.Translated(h, -x0, -y0), prepared, 1, minInlierRatio);
        return aligned == null
            ? null
            : aligned with { H = Homography.Translated(aligned.H, x0, y0), FramePoints = aligned.FramePoints.Select(p => new Point2f(p.X + x0, p.Y + y0)).ToArray() };
    }

    public void Dispose()
    {
        picturePreparer.Dispose();
        linePreparer.Dispose();
        prepared.Dispose();
    }
}
