using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tests.Fixtures;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tests.Tracker;

/// <summary>
/// Pixel centres sit on whole numbers everywhere (OpenCV's warps, the desk's truth, the reference's levels), so a
/// card's reported corners carry no steady offset: a half-pixel slip anywhere shows as an error that grows with
/// the card's scale against its reference.
/// </summary>
public sealed class CornerAccuracyTests : IClassFixture<CardSetFixture>
{
    private readonly CardSetFixture cards;

    public CornerAccuracyTests(CardSetFixture cards) => this.cards = cards;

    [Theory]
    [InlineData(20, 0)]
    [InlineData(30, 20)]
    [InlineData(50, 35)]
    public void A_still_card_s_corners_lie_within_a_quarter_pixel_of_the_desk_s_truth(double height, double pitch)
    {
        using var desk = new VirtualDesk();
        desk.ShowTargets(cards.Targets);
        foreach (var c in desk.Cards)
        {
            desk.PlaceCard(c.Name, 1000, 1000, 0);
        }

        var name = cards.Targets[1].Name;
        desk.PlaceCard(name, 0, 0, 12);
        desk.SetCamera(0, -height * Math.Tan(pitch * Math.PI / 180), height, pitch, 0);
        using var tracker = new ImageTracker(new TrackerSettings { SmoothPoses = false });
        tracker.SetTargets(cards.Targets);
        using var frame = new Mat();
        TargetObservation? seen = null;
        for (int f = 0; f < 4; f++)
        {
            desk.Render(frame);
            seen = tracker.Process(frame, desk.Intrinsics, f / 30.0).FirstOrDefault(o => o.Name == name) ?? seen;
        }

        var truth = desk.ProjectCardCorners(name)!;
        Assert.NotNull(seen);
        var dx = Enumerable.Range(0, 4).Select(i => seen.Corners[i].X - truth[i].X).ToArray();
        var dy = Enumerable.Range(0, 4).Select(i => seen.Corners[i].Y - truth[i].Y).ToArray();
        double mean = Enumerable.Range(0, 4).Average(i => Math.Sqrt(dx[i] * dx[i] + dy[i] * dy[i]));
        Assert.True(mean < 0.25, $"corners {mean:0.00} px off the truth on average (steady offset {dx.Average():0.00}, {dy.Average():0.00})");
    }
}
