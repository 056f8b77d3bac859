/*
 * Checks that a single search finds a colouring page and two picture cards lying together. The
 * desk is cleared, three cards are laid out, and one rendered frame goes to a fresh tracker, so no
 * earlier frame can help.
 */
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tests.Fixtures;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tests.Tracker;

/// <summary>
/// One search over picture cards and colouring pages: the pages are searched on the line map after the pictures,
/// away from the picture cards found.
/// </summary>
public sealed class PicturesAndPagesTests : IClassFixture<CardSetFixture>
{
    private readonly CardSetFixture cards;

    public PicturesAndPagesTests(CardSetFixture cards) => this.cards = cards;

    [Theory]
    [InlineData(-7.0, 0.0)]
    [InlineData(7.0, 30.0)]
    public void A_colouring_page_beside_picture_cards_is_found_in_the_same_search(double pageX, double pageTurn)
    {
        using var desk = new VirtualDesk(new DeskSettings { Seed = 3 });
        desk.ShowTargets(cards.Targets);
        // Moves the whole set far out of view first, so that only the cards placed below can be
        // seen.
        foreach (var c in desk.Cards)
        {
            desk.PlaceCard(c.Name, 1000, 1000, 0);
        }

        // The page takes one side and the pictures the other: with pageX -7, fox and owl lie at x
        // = 7, 16 apart.
        desk.PlaceCard("page", pageX, 0, pageTurn);
        desk.PlaceCard("fox", -pageX, 8, -6);
        desk.PlaceCard("owl", -pageX, -8, 8);
        desk.SetCamera(0, 0, 48, 0, 0);
        using var tracker = new ImageTracker(new TrackerSettings { SmoothPoses = false });
        tracker.SetTargets(cards.Targets);
        using var frame = new Mat();
        desk.Render(frame);

        var seen = tracker.Process(frame, desk.Intrinsics, 0).Select(o => o.Name).Order();

        Assert.Equal(new[] { "fox", "owl", "page" }, seen);
    }
}
