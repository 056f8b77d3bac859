/*
 * Prints the share of a card that a hand covers for five hand placements, then writes one rendered
 * desk frame and the hand picture as PNG files to be looked at. It asserts nothing, so it fails
 * only when a call throws.
 */
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tests.Fixtures;
using OpenCvSharp;
using Xunit.Abstractions;

namespace Kirnavel.Tracking.Tests.Cameras;

public sealed class HandScratchTests : IClassFixture<CardSetFixture>
{
    private readonly CardSetFixture cards;
    private readonly ITestOutputHelper output;

    public HandScratchTests(CardSetFixture cards, ITestOutputHelper output)
    {
        this.cards = cards;
        this.output = output;
    }

    [Fact]
    public void Scratch()
    {
        using var desk = new VirtualDesk();
        desk.ShowTargets(cards.Targets);
        desk.SetCamera(0, -22, 24, 40, 0);
        desk.PlaceCard("fox", -6, 0, 0);
        desk.PlaceCard("owl", 6, 0, 0);
        var pose = desk.Camera;
        foreach (var (x, y, a) in new[] { (12.0, -6.0, 20.0), (13, -5, 25), (11, -7, 20), (12, -4, 30), (14, -3, 35) })
        {
            // The card is passed as a value at the owl's spot and the desk lends only its camera
            // pose and intrinsics, so the cards placed above play no part in the share.
            var share = DeskRenderer.CoveredShare(pose, desk.Intrinsics, new DeskCard("e", 6, 0, 0, 8.67, 8.67), Array.Empty<DeskCard>(), new DeskHand(x, y, a, 3));
            output.WriteLine($"{x} {y} {a}: {share:0.000}");
        }

        desk.PlaceHand(new DeskHand(12, -6, 20, 3));
        using var frame = new Mat();
        desk.Render(frame);
        Cv2.ImWrite("/tmp/x/hand-frame.png", frame);
        Cv2.ImWrite("/tmp/x/hand-picture.png", HandPicture.Bgra);
    }
}
