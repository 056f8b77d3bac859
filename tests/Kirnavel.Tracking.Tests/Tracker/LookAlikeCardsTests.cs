/*
 * Checks that the detector tells apart eight cards that look partly the same. The constructor
 * writes the set to a temporary folder and reads it back, and xUnit does so anew for each test
 * case because it builds a fresh instance. Each test draws chosen cards into a grey frame with
 * Render, passes it through ImagePreparer and asks a TargetDetector for the cards by name. Besides
 * the result, two tests read the detector's counters from its last run, so they must look at them
 * before detecting again.
 */
using Kirnavel.TestSupport;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tests.Tracker;

public sealed class LookAlikeCardsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly IReadOnlyList<ImageTarget> targets;

    public LookAlikeCardsTests()
    {
        var xml = folder.File("set.xml");
        // The first number runs from 400 to 407 and gives each card its own picture, while 91
        // stays the same for the whole set. Render picks cards by index and the tests expect
        // names, so the order written here must survive the reading.
        DataSetWriter.Write(xml, Enumerable.Range(0, 8).Select(i => ProceduralArt.Target($"card{i}", ProceduralArt.Framed(400 + i, 91))));
        targets = DataSetReader.TryRead(xml, out var error) ?? throw new InvalidOperationException(error);
    }

    [Theory]
    [InlineData(new[] { 2 })]
    [InlineData(new[] { 0, 5 })]
    public void Among_eight_cards_sharing_their_frame_a_detection_fits_and_finds_only_the_cards_in_view(int[] shown)
    {
        using var frame = Render(shown);
        using var prepared = new Mat();
        using var preparer = new ImagePreparer();
        preparer.Prepare(frame, prepared);
        using var detector = new TargetDetector(1000);

        var found = detector.Detect(prepared, targets);

        // Sorting both sides leaves the order of detection open, yet a missing, extra or doubled
        // card still fails.
        Assert.Equal(shown.Select(i => $"card{i}").Order(), found.Select(c => c.Target.Name).Order());
        // The frame they share gives the other six cards no evidence worth a fit.
        Assert.True(detector.LastFits <= shown.Length + 1, $"{detector.LastFits} fits for {shown.Length} cards in view");
    }

    [Fact]
    public void A_search_around_a_followed_card_spends_nothing_on_it_and_finds_the_other()
    {
        using var frame = Render(new[] { 0, 5 });
        using var prepared = new Mat();
        using var preparer = new ImagePreparer();
        preparer.Prepare(frame, prepared);
        using var detector = new TargetDetector(1000);
        var followed = detector.Detect(prepared, targets).Single(c => c.Target.Name == "card0");
        // The homography takes the reference rectangle to its four corners in the frame, the form
        // in which the second search is told where the followed card lies.
        var outline = Homography.Corners(followed.H, followed.Target.ReferenceWidth, followed.Target.ReferenceHeight)!;

        var found = detector.Detect(prepared, targets, new[] { outline });

        Assert.Equal(new[] { "card5" }, found.Select(c => c.Target.Name));
    }

    [Theory]
    [InlineData(80)]
    [InlineData(95)]
    public void A_small_card_beside_a_near_one_is_found_among_the_candidates_matched_after_it(int smallWidth)
    {
        using var frame = Render(new[] { 0, 5 }, new[] { 320.0, smallWidth });
        using var prepared = new Mat();
        using var preparer = new ImagePreparer();
        preparer.Prepare(frame, prepared);
        // Without the enlarged frame level, which would give the small card votes enough to be matched with the near one.
        using var detector = new TargetDetector(1000, enlargedInterval: 0);

        var found = detector.Detect(prepared, targets);

        // The small card has under half the near one's votes, so it is matched only on the features the near one left.
        var votes = detector.LastVotes.ToDictionary(v => v.Name, v => v.Votes);
        // Guards the setup: were the votes closer, the small card could be matched along with the
        // near one and the test would no longer reach the later matching.
        Assert.True(votes["card5"] * 2 < votes["card0"], $"votes {votes["card5"]} and {votes["card0"]}");
        Assert.Equal(new[] { "card0", "card5" }, found.Select(c => c.Target.Name).Order());
    }

    /// <summary>A grey frame with the given cards (about 220 px wide unless told), slightly turned, side by side.</summary>
    private Mat Render(int[] shown, double[]? widths = null)
    {
        var frame = new Mat(480, 640, MatType.CV_8UC1, Scalar.All(110));
        for (int i = 0; i < shown.Length; i++)
        {
            using var art = targets[shown[i]].CopyArt();
            using var gray = new Mat();
            Cv2.CvtColor(art, gray, ColorConversionCodes.BGR2GRAY);
            // Turns are -4 degrees for the first card and 5 for the second. A lone card is centred
            // at x = 320, two at 170 and 470, so even a 320 px card ends near x = 330, clear of an
            // 80 px one starting near 430.
            double s = (widths?[i] ?? 220.0) / gray.Cols, a = (i * 9 - 4) * Math.PI / 180, cx = shown.Length == 1 ? 320 : 170 + i * 300, cy = 240;
            double c = Math.Cos(a) * s, n = Math.Sin(a) * s;
            // The last column shifts the scaled and turned art so that its middle lands on (cx,
            // cy).
            var m = new[,] { { c, -n, cx - c * gray.Cols / 2 + n * gray.Rows / 2 }, { n, c, cy - n * gray.Cols / 2 - c * gray.Rows / 2 } };
            // Warping leaves black around the card. The mask, warped the same way, limits the copy
            // to the card itself and keeps the grey desk around it.
            using var mask = new Mat(gray.Size(), MatType.CV_8UC1, Scalar.All(255));
            using var warped = new Mat();
            using var warpedMask = new Mat();
            Cv2.WarpAffine(gray, warped, InputArray.Create(m), frame.Size());
            Cv2.WarpAffine(mask, warpedMask, InputArray.Create(m), frame.Size());
            warped.CopyTo(frame, warpedMask);
        }

        return frame;
    }

    public void Dispose() => folder.Dispose();
}
