using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tests.Fixtures;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tests.Tracker;

/// <summary>A detection's rough homography of a card far across the table, brought onto the card by the alignment.</summary>
public sealed class TargetAlignerTests : IClassFixture<CardSetFixture>
{
    private readonly CardSetFixture cards;

    public TargetAlignerTests(CardSetFixture cards) => this.cards = cards;

    [Theory]
    [InlineData(0.0, 0.0, 1.0)]
    [InlineData(5.0, 4.0, 0.95)]
    [InlineData(-6.0, -5.0, 1.1)]
    [InlineData(10.0, 0.0, 1.0)]
    public void A_small_cards_detection_up_to_ten_pixels_off_is_aligned_onto_the_card(double dx, double dy, double scale)
    {
        var (target, truth, prepared) = SmallCard();
        using var _ = prepared;
        // The true homography moved and scaled about the card's middle, as a fit on a dozen matches may leave it; the
        // flow alone brings too few anchors home from 10 px off at once.
        var centre = new Point2f(truth.Average(c => c.X), truth.Average(c => c.Y));
        var off = new[] { scale, 0, centre.X * (1 - scale) + dx, 0, scale, centre.Y * (1 - scale) + dy, 0, 0, 1.0 };
        var rough = Homography.Multiply(off, TrueHomography(target, truth));

        var aligned = TargetAligner.AlignDetected(target, rough, prepared, 0.45);

        Assert.NotNull(aligned);
        var corners = Homography.Corners(aligned.H, target.ReferenceWidth, target.ReferenceHeight)!;
        double error = Enumerable.Range(0, 4).Max(i => Math.Sqrt(Math.Pow(corners[i].X - truth[i].X, 2) + Math.Pow(corners[i].Y - truth[i].Y, 2)));
        Assert.True(error < 1, $"corners {error:0.00} px off the card");
    }

    [Fact]
    public void A_detection_where_no_card_lies_is_refused()
    {
        var (target, truth, prepared) = SmallCard();
        using var _ = prepared;
        // The same outline on the empty desk beside the card.
        var beside = Homography.Multiply(new[] { 1, 0, 160.0, 0, 1, 0, 0, 0, 1 }, TrueHomography(target, truth));

        Assert.Null(TargetAligner.AlignDetected(target, beside, prepared, 0.45));
    }

    /// <summary>The fox card alone about 70 px wide, the desk's true corners, and the frame prepared as a search sees it.</summary>
    private (ImageTarget Target, Point2f[] Truth, Mat Prepared) SmallCard()
    {
        var target = cards.Targets.First(t => t.Name == "fox");
        var desk = new VirtualDesk(new DeskSettings { Seed = 3 });
        desk.ShowTargets(new[] { target });
        desk.PlaceCard("fox", -6, 4, 10);
        desk.SetCamera(0, 0, 78, 0, 0);
        using var frame = new Mat();
        desk.Render(frame);
        var prepared = new Mat();
        using var preparer = new ImagePreparer();
        preparer.Prepare(frame, prepared);
        var truth = desk.ProjectCardCorners("fox")!;
        double width = Math.Sqrt(Math.Pow(truth[1].X - truth[0].X, 2) + Math.Pow(truth[1].Y - truth[0].Y, 2));
        Assert.InRange(width, 64, 76);
        return (target, truth, prepared);
    }

    private static double[] TrueHomography(ImageTarget target, Point2f[] truth)
    {
        using var src = Mat.FromArray(Homography.EdgeCorners(target.ReferenceWidth, target.ReferenceHeight));
        using var dst = Mat.FromArray(truth);
        using var h = Cv2.GetPerspectiveTransform(src, dst);
        return Homography.FromMat(h);
    }
}
