using OpenCvSharp;

namespace Kirnavel.Tracking.DataSets;

/// <summary>
/// Rates card art from its features: how many strong corners it has, how evenly they cover the card, and how
/// distinct they are from one another (repeated patterns confuse matching). Each factor can sink the rating.
/// </summary>
public static class TargetRater
{
    /// <summary>Strong corners beyond this many add nothing.</summary>
    private const int EnoughFeatures = 300;
    private const int Grid = 8;
    /// <summary>Hamming distance (of 256 bits) below which two features of one card count as look-alikes.</summary>
    private const int LookAlikeDistance = 40;

    public static TargetRating Rate(TargetArt art)
    {
        using var bgr = art.ToBgr();
        using var reference = TargetImaging.PrepareReference(bgr, TargetImaging.Classify(bgr));
        return Rate(art.Name, reference);
    }

    public static TargetRating Rate(ImageTarget target) => Rate(target.Name, target.Reference);

    private static TargetRating Rate(string name, Mat reference)
    {
        using var strongDetector = ORB.Create(nFeatures: 3000, scaleFactor: 1.2f, nLevels: 4, edgeThreshold: 19,
            firstLevel: 0, wtaK: 2, scoreType: ORBScoreType.Harris, patchSize: 31, fastThreshold: 30);
        var strong = strongDetector.Detect(reference);
        int strongCount = strong.Length;

        var chosen = TargetImaging.Spread(strong, reference.Size(), TargetImaging.ReferenceFeatureCount, Grid);
        var cells = new int[Grid * Grid];
        foreach (var k in chosen)
        {
            int cx = Math.Clamp((int)(k.Pt.X * Grid / reference.Cols), 0, Grid - 1);
            int cy = Math.Clamp((int)(k.Pt.Y * Grid / reference.Rows), 0, Grid - 1);
            cells[cy * Grid + cx]++;
        }

        double spread = cells.Count(c => c >= 2) / (double)cells.Length;
        double distinct = Distinctiveness(reference, chosen, strongDetector);
        double countScore = Math.Min(1.0, strongCount / (double)EnoughFeatures);
        double total = Math.Sqrt(countScore) * spread * Math.Sqrt(distinct);
        int stars = Math.Clamp((int)Math.Round(total * 5.0), 0, 5);
        return new TargetRating(name, stars, strongCount, spread, distinct);
    }

    private static double Distinctiveness(Mat reference, KeyPoint[] points, ORB detector)
    {
        if (points.Length < 3)
        {
            return 0;
        }

        using var descriptors = new Mat();
        detector.Compute(reference, ref points, descriptors);
        if (descriptors.Rows < 3)
        {
            return 0;
        }

        using var matcher = new BFMatcher(NormTypes.Hamming);
        var matches = matcher.KnnMatch(descriptors, descriptors, 2);
        int distinct = 0;
        foreach (var m in matches)
        {
            // The first neighbour is the feature itself; the second is its closest look-alike.
            var other = m.FirstOrDefault(x => x.TrainIdx != x.QueryIdx);
            if (other.TrainIdx == other.QueryIdx || other.Distance >= LookAlikeDistance)
            {
                distinct++;
            }
        }

        return distinct / (double)matches.Length;
    }
}
