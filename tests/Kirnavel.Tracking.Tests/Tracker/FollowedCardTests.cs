using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tests.Fixtures;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tests.Tracker;

/// <summary>
/// A followed card is carried by flow between its re-anchorings to the reference. Flow assumes the light stays the
/// same, so under a camera's exposure drifting it slips a little every frame; re-anchoring must take that out.
/// </summary>
public sealed class FollowedCardTests : IClassFixture<CardSetFixture>
{
    private readonly CardSetFixture cards;

    public FollowedCardTests(CardSetFixture cards) => this.cards = cards;

    [Fact]
    public void A_card_followed_while_the_light_dims_and_the_camera_moves_stays_on_its_truth()
    {
        using var desk = new VirtualDesk(new DeskSettings { Seed = 5 });
        desk.ShowTargets(cards.Targets);
        foreach (var c in desk.Cards)
        {
            desk.PlaceCard(c.Name, 1000, 1000, 0);
        }

        desk.PlaceCard("fox", 0, 0, 8);
        // No search for the other cards: only the tracker's own re-anchoring holds the followed card.
        using var tracker = new ImageTracker(new TrackerSettings { DetectionInterval = 1000, SmoothPoses = false });
        tracker.SetTargets(cards.Targets);
        using var frame = new Mat();
        var errors = new List<double>();
        for (int f = 0; f < 90; f++)
        {
            desk.Settings.Brightness = 1.0 - 0.5 * f / 90;
            desk.SetCamera(2 * Math.Sin(f * 0.07), 1.5 * Math.Cos(f * 0.05), 30 + 2 * Math.Sin(f * 0.04), 8, 3 * Math.Sin(f * 0.03));
            desk.Render(frame);
            var seen = tracker.Process(frame, desk.Intrinsics, f / 30.0).FirstOrDefault(o => o.Name == "fox");
            Assert.True(seen is { Status: TrackingStatus.Tracked or TrackingStatus.Detected }, $"frame {f}: {seen?.Status.ToString() ?? "not seen"}");
            var truth = desk.ProjectCardCorners("fox")!;
            errors.Add(Enumerable.Range(0, 4).Average(i => Homography.Distance(new Point2f(seen!.Corners[i].X, seen.Corners[i].Y), truth[i])));
        }

        Assert.True(errors.Max() < 0.5, $"corners up to {errors.Max():0.00} px off the truth (last frame {errors[^1]:0.00} px)");
    }
}
