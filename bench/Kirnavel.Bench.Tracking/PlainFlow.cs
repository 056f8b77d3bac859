using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

/// <summary>
/// The plain frame-to-frame tracker a tracking frame is compared with: each card's anchor points, put where the
/// desk's true homography says, followed by OpenCV's pyramidal Lucas–Kanade flow over the whole grey frame (15×15
/// window, 3 levels), and a RANSAC homography fitted to the points still followed gives its corners. Nothing holds
/// the points to the card but the flow itself.
/// </summary>
internal sealed class PlainFlow : IDisposable
{
    private readonly Mat gray = new();
    private readonly Mat lastGray = new();
    private readonly List<Card> cards = new();

    /// <summary>Starts following the cards from their true outlines in this frame.</summary>
    public void Start(Mat frameBgr, IEnumerable<(ImageTarget Target, Point2f[] TrueCorners)> truth)
    {
        Cv2.CvtColor(frameBgr, lastGray, ColorConversionCodes.BGR2GRAY);
        cards.Clear();
        foreach (var (target, corners) in truth)
        {
            using var h = Cv2.GetPerspectiveTransform(Homography.EdgeCorners(target.ReferenceWidth, target.ReferenceHeight), corners);
            var frame = Cv2.PerspectiveTransform(target.Anchors, h);
            cards.Add(new Card(target, target.Anchors, frame));
        }
    }

    /// <summary>Follows every card into this frame; each card's corners, or null for a card whose points were lost.</summary>
    public Point2f[]?[] Follow(Mat frameBgr)
    {
        Cv2.CvtColor(frameBgr, gray, ColorConversionCodes.BGR2GRAY);
        var all = cards.SelectMany(c => c.Frame).ToArray();
        var next = (Point2f[])all.Clone();
        Cv2.CalcOpticalFlowPyrLK(lastGray, gray, all, ref next, out var status, out _, new Size(15, 15), 3);
        var corners = new Point2f[]?[cards.Count];
        int offset = 0;
        for (int c = 0; c < cards.Count; c++)
        {
            var card = cards[c];
            var keptRef = new List<Point2f>();
            var keptFrame = new List<Point2f>();
            for (int i = 0; i < card.Frame.Length; i++)
            {
                if (status[offset + i] == 1)
                {
                    keptRef.Add(card.Ref[i]);
                    keptFrame.Add(next[offset + i]);
                }
            }

            offset += card.Frame.Length;
            cards[c] = card with { Ref = keptRef.ToArray(), Frame = keptFrame.ToArray() };
            if (keptRef.Count < 8)
            {
                continue;
            }

            using var src = Mat.FromArray(keptRef.ToArray());
            using var dst = Mat.FromArray(keptFrame.ToArray());
            using var h = Cv2.FindHomography(src, dst, HomographyMethods.Ransac, 3.0);
            if (!h.Empty())
            {
                corners[c] = Cv2.PerspectiveTransform(Homography.EdgeCorners(card.Target.ReferenceWidth, card.Target.ReferenceHeight), h);
            }
        }

        gray.CopyTo(lastGray);
        return corners;
    }

    public void Dispose()
    {
        gray.Dispose();
        lastGray.Dispose();
    }

    private sealed record Card(ImageTarget Target, Point2f[] Ref, Point2f[] Frame);
}
