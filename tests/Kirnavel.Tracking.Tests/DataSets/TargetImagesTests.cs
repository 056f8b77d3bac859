using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tests.Fixtures;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tests.DataSets;

/// <summary>
/// A loaded target keeps only its encoded art and its features: the prepared images alignment needs are made when
/// its card is seen and dropped once it has been gone a while, so a dataset of a thousand cards stays small.
/// </summary>
public sealed class TargetImagesTests : IClassFixture<CardSetFixture>
{
    private readonly CardSetFixture cards;

    public TargetImagesTests(CardSetFixture cards) => this.cards = cards;

    [Fact]
    public void Only_a_seen_card_holds_prepared_images_and_it_drops_them_once_gone_a_while()
    {
        var targets = DataSetReader.TryRead(cards.XmlPath, out var error) ?? throw new InvalidOperationException(error);
        Assert.All(targets, t => Assert.False(t.HoldsImages, $"{t.Name} holds images straight after loading"));

        using var desk = new VirtualDesk();
        desk.ShowTargets(targets);
        foreach (var c in desk.Cards)
        {
            desk.PlaceCard(c.Name, 1000, 1000, 0);
        }

        var name = targets[1].Name;
        desk.PlaceCard(name, 0, 0, 0);
        desk.SetCamera(0, 0, 30, 0, 0);
        using var tracker = new ImageTracker(new TrackerSettings { SmoothPoses = false });
        tracker.SetTargets(targets);
        using var frame = new Mat();
        int f = 0;
        bool seen = false;
        for (; f < 10 && !seen; f++)
        {
            desk.Render(frame);
            seen = tracker.Process(frame, desk.Intrinsics, f / 30.0).Any(o => o.Name == name);
        }

        Assert.True(seen, $"{name} was not found");
        Assert.All(targets, t => Assert.Equal(t.Name == name, t.HoldsImages));

        // The tracker still looks for a card it just lost for a few frames; the idle count starts after that.
        desk.PlaceCard(name, 1000, 1000, 0);
        for (int end = f + 2 * ImageTracker.ImagesKeptIdleFrames; f < end; f++)
        {
            desk.Render(frame);
            tracker.Process(frame, desk.Intrinsics, f / 30.0);
        }

        Assert.All(targets, t => Assert.False(t.HoldsImages, $"{t.Name} still holds images long after its card left"));
        foreach (var t in targets)
        {
            t.Retire();
        }
    }
}
