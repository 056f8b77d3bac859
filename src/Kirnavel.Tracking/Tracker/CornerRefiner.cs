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
    private const double MinInlierRatio = 0.3;
    private readonly RegionAligner aligner = new();

    /// <summary>The observation (in frame pixels) with its homography and corners refined, or as it was.</summary>
    public TargetObservation Refine(Mat fullGray, TargetObservation seen, ImageTarget target, double workingScale)
    {
        if (!target.TryUse())
        {
            return seen;
        }

        try
        {
            var aligned = aligner.Align(fullGray, target, seen.Homography, MinInlierRatio);
            var corners = aligned == null ? null : Homography.Corners(aligned.H, seen.ReferenceWidth, seen.ReferenceHeight);
            if (corners == null)
            {
                return seen;
            }

            double moved = corners.Select((c, i) => Math.Max(Math.Abs(c.X - seen.Corners[i].X), Math.Abs(c.Y - seen.Corners[i].Y))).Max();
            if (moved > 2 * workingScale + 1)
            {
                return seen;
            }

            return seen with { Corners = corners.Select(c => new System.Numerics.Vector2(c.X, c.Y)).ToArray(), Homography = aligned!.H };
        }
        finally
        {
            target.EndUse();
        }
    }

    public void Dispose() => aligner.Dispose();
}
