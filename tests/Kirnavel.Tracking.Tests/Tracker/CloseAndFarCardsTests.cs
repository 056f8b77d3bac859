/*
 * Renders cards on a virtual desk and compares what tracking reports with the corners the desk
 * itself projects. The close-up test gives a new TrackingStage a single frame, so no earlier frame
 * can help, and measures the corner error. The far tests run an ImageTracker for up to ten frames
 * and collect names until enough cards have turned up. Each test first asserts how large its cards
 * appear, so a changed desk or camera fails there and not as a tracking miss.
 */
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tests.Fixtures;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tests.Tracker;

/// <summary>Cards at the ends of the range a home camera sees: held close to an HD webcam, or a whole set far across the table.</summary>
public sealed class CloseAndFarCardsTests : IClassFixture<CardSetFixture>, IClassFixture<LookAlikeSetFixture>
{
    private readonly CardSetFixture cards;
    private readonly LookAlikeSetFixture lookAlikes;

    public CloseAndFarCardsTests(CardSetFixture cards, LookAlikeSetFixture lookAlikes)
    {
        this.cards = cards;
        this.lookAlikes = lookAlikes;
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(3.0)]
    public void A_card_filling_an_HD_frame_at_a_steep_tilt_is_found_from_scratch_with_its_corners_on_the_card(double focusBlur)
    {
        // Close and seen at 50° from straight down: the card spans most of the frame's height, its far edge foreshortened.
        var desk = new VirtualDesk(new DeskSettings { Width = 1280, Height = 720, Seed = 5 });
        desk.ShowTargets(cards.Targets);
        desk.PlaceCard("owl", 0, 0, 15);
        // The camera stands 13 back from the card at height 11. Since 11 × tan 50° is about 13.1,
        // it looks almost straight at the card's centre.
        desk.SetCamera(0, -13, 11, 50, 0);
        var frame = new Mat();
        desk.Render(frame);
        if (focusBlur > 0)
        {
            // A size of zero lets OpenCV derive the kernel from the sigma. With the sigma zero too
            // it would have nothing to go by, so the sharp case skips the call.
            Cv2.GaussianBlur(frame, frame, new Size(0, 0), focusBlur);
        }

        var truth = desk.ProjectCardCorners("owl")!;
        // At least 276,480 of 921,600 pixels, counted over the card's whole outline, including any
        // part beyond the frame's edge.
        Assert.True(Area(truth) > 0.3 * 1280 * 720, $"the card covers {Area(truth) / (1280 * 720):P0} of the frame");
        using var stage = new TrackingStage(new TrackingEngineOptions());
        using var camera = new CameraFrame(frame, desk.Intrinsics, 0);

        var (seen, _) = stage.Observe(camera, new FrameRequest(true, 1, cards.Targets, 0));

        var owl = Assert.Single(seen);
        Assert.Equal("owl", owl.Name);
        // The corners in the frame (the near edge runs off its foot).
        var inFrame = Enumerable.Range(0, 4).Where(i => truth[i].X >= 0 && truth[i].Y >= 0 && truth[i].X < 1280 && truth[i].Y < 720).ToList();
        Assert.True(inFrame.Count >= 3);
        // The largest distance counts, corner by corner in the same order, so a card found in the
        // right place but turned round fails too.
        double error = inFrame.Max(i => Math.Sqrt(Math.Pow(owl.Corners[i].X - truth[i].X, 2) + Math.Pow(owl.Corners[i].Y - truth[i].Y, 2)));
        Assert.True(error < 5, $"corners {error:0.00} px off the card");
    }

    [Fact]
    public void Cards_seventy_pixels_wide_are_all_found_within_ten_frames()
    {
        var desk = new VirtualDesk(new DeskSettings { Seed = 7 });
        // The page stays off the desk, yet the tracker below is given it as a target. Reporting it
        // would break the final comparison of names.
        var pictures = cards.Targets.Where(t => t.Name != "page").ToList();
        desk.ShowTargets(pictures);
        var places = new[] { (-6.5, 8.0), (6.5, 8.0), (-6.5, -8.0), (6.5, -8.0) };
        for (int i = 0; i < pictures.Count; i++)
        {
            desk.PlaceCard(pictures[i].Name, places[i].Item1, places[i].Item2, 0);
        }

        desk.SetCamera(0, 0, 78, 5, 0);
        // Corners 0 and 1 end the same edge, and the cards lie unturned, so the difference in X is
        // the width in pixels.
        var widths = pictures.Select(t => desk.ProjectCardCorners(t.Name)!).Select(c => c[1].X - c[0].X).ToList();
        Assert.All(widths, w => Assert.InRange(w, 66, 74));
        using var tracker = new ImageTracker();
        tracker.SetTargets(cards.Targets);
        using var frame = new Mat();
        var found = new HashSet<string>();

        for (int f = 0; f < 10 && found.Count < pictures.Count; f++)
        {
            desk.Render(frame);
            // Names add up over the frames: each card has to be seen once, not all of them in the
            // same frame.
            found.UnionWith(tracker.Process(frame, desk.Intrinsics, f / 30.0).Select(o => o.Name));
        }

        Assert.Equal(pictures.Select(t => t.Name).Order(), found.Order());
    }

    /// <summary>
    /// Width in pixels falls as the camera rises. The middles of the three ranges, about 78, 70 and
    /// 60, times their heights each come to roughly 5,500, so a new height needs a range to match.
    /// </summary>
    [Theory]
    [InlineData(71.0, 76, 80)]
    [InlineData(79.0, 68, 72)]
    [InlineData(92.0, 55, 64)]
    public void Eight_cards_sharing_their_frame_far_across_the_table_are_all_found_within_ten_frames_and_no_other(double height, double minWidth, double maxWidth)
    {
        // Two rows of four of twelve look-alike cards, as a whole set lies on the table; the other four stay away.
        var desk = new VirtualDesk(new DeskSettings { Seed = 11 });
        var shown = lookAlikes.Targets.Take(8).ToList();
        desk.ShowTargets(shown);
        // The first four places are the inner columns, the last four the outer ones, with 13
        // between neighbouring columns. Places are taken by index, so there must be one for each
        // card shown.
        var places = new[] { (-6.5, 8.0), (6.5, 8.0), (-6.5, -8.0), (6.5, -8.0), (-19.5, 8.0), (19.5, 8.0), (-19.5, -8.0), (19.5, -8.0) };
        for (int i = 0; i < shown.Count; i++)
        {
            desk.PlaceCard(shown[i].Name, places[i].Item1, places[i].Item2, 0);
        }

        desk.SetCamera(0, 0, height, 5, 0);
        var widths = shown.Select(t => desk.ProjectCardCorners(t.Name)!).Select(c => c[1].X - c[0].X).ToList();
        Assert.True(widths.All(w => w >= minWidth && w <= maxWidth), $"cards {string.Join(", ", widths.Select(w => $"{w:0}"))} px wide");
        using var tracker = new ImageTracker();
        // The tracker knows the whole set, including the cards left off the desk, so mistaking a
        // shown card for an absent one adds a wrong name.
        tracker.SetTargets(lookAlikes.Targets);
        using var frame = new Mat();
        var found = new HashSet<string>();
        int frames = 0;

        for (; frames < 10 && found.Count < shown.Count; frames++)
        {
            desk.Render(frame);
            found.UnionWith(tracker.Process(frame, desk.Intrinsics, frames / 30.0).Select(o => o.Name));
        }

        // Both lists are sorted and must match exactly, so a missing card and a wrong one both
        // fail.
        Assert.True(shown.Select(t => t.Name).Order().SequenceEqual(found.Order()), $"found {string.Join(" ", found.Order())} in {frames} frames");
    }

    private static double Area(Point2f[] c)
    {
        double a = 0;
        for (int i = 0; i < 4; i++)
        {
            // The shoelace formula, with % 4 closing the outline from the last corner to the
            // first. For a square of side 10 from the origin the four terms are 0, 100, 100 and 0,
            // and half their sum is 100.
            a += c[i].X * c[(i + 1) % 4].Y - c[(i + 1) % 4].X * c[i].Y;
        }

        // The sum is negative when the corners run the other way round.
        return Math.Abs(a) / 2;
    }
}
