/*
 * Tests the hand on a VirtualDesk from three sides: the geometry of its projection, the pixels of
 * rendered frames, and the share of a card it covers. The geometry test compares DeskRenderer's
 * homography with a projection worked out here. The pixel tests place or move a hand, render, and
 * probe one point through IsSkin. Positions on the desk and heights above it are in centimetres.
 */
using System.Numerics;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tests.Fixtures;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tests.Cameras;

/// <summary>The hand held over the virtual desk: where it is drawn, how it moves, and what it hides.</summary>
public sealed class DeskHandTests : IClassFixture<CardSetFixture>
{
    /// <summary>
    /// xUnit makes one fixture for the whole class and passes it to each test's new instance.
    /// </summary>
    private readonly CardSetFixture cards;

    public DeskHandTests(CardSetFixture cards) => this.cards = cards;

    [Theory]
    [InlineData(0, 0, 35, 0, 0, 3)]
    [InlineData(0, -22, 24, 40, 0, 3)]
    [InlineData(10, -30, 40, 30, 20, 12)]
    public void The_hand_is_drawn_in_its_own_plane_where_the_window_camera_puts_it(double x, double y, double height, double pitch, double yaw, double handHeight)
    {
        using var desk = new VirtualDesk();
        desk.SetCamera(x, y, height, pitch, yaw);
        var hand = new DeskHand(4, 3, 35, handHeight);
        // The corners go round the picture in the same order as PictureCorners, because the loop
        // below compares them by index.
        var picture = new[] { new Point2f(0, 0), new Point2f(HandPicture.Cols, 0), new Point2f(HandPicture.Cols, HandPicture.Rows), new Point2f(0, HandPicture.Rows) };
        var drawn = DeskRenderer.Project(DeskRenderer.HandHomography(desk.Camera, desk.Intrinsics, hand), picture)!;
        var toCamera = desk.Camera.DeskToCamera();
        var k = desk.Intrinsics;
        var corners = hand.PictureCorners();
        for (int i = 0; i < 4; i++)
        {
            // The same corner taken the long way: from desk to camera space, then through the
            // pinhole formula. The camera looks along negative Z, so -p.Z is the depth, and Y is
            // subtracted because image rows count downwards. Both ways must agree within 0.05
            // pixels.
            var p = Vector3.Transform(new Vector3((float)corners[i].X, (float)corners[i].Y, (float)handHeight), toCamera);
            Assert.InRange(k.Cx + k.Fx * p.X / -p.Z, drawn[i].X - 0.05, drawn[i].X + 0.05);
            Assert.InRange(k.Cy - k.Fy * p.Y / -p.Z, drawn[i].Y - 0.05, drawn[i].Y + 0.05);
        }
    }

    [Fact]
    public void A_moving_hand_is_drawn_where_it_is_at_the_time_of_the_frame()
    {
        // Noise and blur are off so that a single pixel can be judged by its colour.
        using var desk = new VirtualDesk(new DeskSettings { NoiseSigma = 0, BlurSigma = 0 });
        desk.SetCamera(0, 0, 40, 0, 0);
        desk.PlaceHand(new DeskHand(-10, 0));
        desk.MoveHand(10, 0, startTime: 1, seconds: 2);
        using var frame = new Mat();

        // The move runs from time 1 to 3, so time 2 is its middle, and the way from -10 to 10 is
        // then at 0.
        desk.Render(frame, 2);
        Assert.True(IsSkin(frame, desk, 0, 0), "the palm is not halfway at half time");
        Assert.False(IsSkin(frame, desk, -10, 0), "the palm is still where it started");

        desk.Render(frame);
        Assert.True(IsSkin(frame, desk, 10, 0), "a frame of no time does not show the hand where it comes to rest");
        Assert.Equal(10, desk.Hand!.Value.X);

        desk.PlaceHand(null);
        desk.Render(frame);
        Assert.False(IsSkin(frame, desk, 10, 0), "the hand taken away is still drawn");
        // Moving needs a hand on the desk; after PlaceHand(null) there is none.
        Assert.Throws<InvalidOperationException>(() => desk.MoveHand(0, 0, 0, 1));
    }

    [Fact]
    public void A_hand_whose_arm_reaches_behind_the_camera_is_drawn_up_to_where_the_camera_sees()
    {
        using var desk = new VirtualDesk(new DeskSettings { NoiseSigma = 0, BlurSigma = 0 });
        // Low and looking far ahead: the forearm runs back past the camera.
        desk.SetCamera(0, -10, 8, 65, 0);
        var hand = new DeskHand(0, 2);
        // Project gives null when a point lies behind the camera. This asserts that the arm's end
        // really does, so the rendering below meets the case the test is about.
        Assert.Null(DeskRenderer.Project(DeskRenderer.HandHomography(desk.Camera, desk.Intrinsics, hand),
            new[] { new Point2f(0, HandPicture.Rows) }));
        desk.PlaceHand(hand);
        using var frame = new Mat();
        desk.Render(frame);
        Assert.True(IsSkin(frame, desk, hand.X, hand.Y), "the hand is not drawn");
    }

    [Theory]
    [InlineData("none", 0, 0)]
    [InlineData("hand far off", 0, 0)]
    [InlineData("card on its right half", 0.48, 0.52)]
    [InlineData("hand at 3 cm over its lower right corner", 0.19, 0.26)]
    [InlineData("fingertips at 3 cm over its lower edge", 0.14, 0.19)]
    // Higher up the hand is seen further out from under the camera, off the card.
    [InlineData("the same fingertips at 15 cm", 0.08, 0.13)]
    public void The_covered_share_is_what_the_cards_on_a_card_and_the_hand_hide_from_the_camera(string cover, double min, double max)
    {
        using var desk = new VirtualDesk();
        desk.ShowTargets(cards.Targets);
        desk.SetCamera(0, 0, 35, 0, 0);
        // All cards are first parked far away, so that only the cover chosen below can hide part
        // of the fox.
        foreach (var card in desk.Cards)
        {
            desk.PlaceCard(card.Name, 200, 200, 0);
        }

        desk.PlaceCard("fox", 0, 0, 0);
        switch (cover)
        {
            case "hand far off":
                desk.PlaceHand(new DeskHand(60, 40));
                break;
            case "card on its right half":
                // Shifted by 5, the owl hides the fox from its middle to its right edge, hence a
                // share near one half. BringToTop makes sure the owl lies above.
                desk.PlaceCard("owl", 5, 0, 0);
                desk.BringToTop("owl");
                break;
            case "hand at 3 cm over its lower right corner":
                desk.PlaceHand(new DeskHand(6, -8, 20, 3));
                break;
            case "fingertips at 3 cm over its lower edge":
                desk.PlaceHand(new DeskHand(0, -12, 0, 3));
                break;
            case "the same fingertips at 15 cm":
                // Seen from a camera 35 up, a point at height h appears on the desk 35 / (35 - h)
                // times as far out. For y = -12 that is about -13.1 at 3 cm but -21 at 15 cm, so
                // less of the card is hidden.
                desk.PlaceHand(new DeskHand(0, -12, 0, 15));
                break;
        }

        Assert.InRange(desk.CoveredShare("fox"), min, max);
    }

    /// <summary>Peach skin under a desk point 3 cm up: red well above green above blue, unlike the oak or the cards.</summary>
    private static bool IsSkin(Mat frame, VirtualDesk desk, double x, double y)
    {
        // This hand is never drawn; it only supplies the plane for the probe. It has the default
        // height, so the hand under test must have it too.
        var plane = new DeskHand(x, y);
        var p = DeskRenderer.Project(DeskRenderer.HandHomography(desk.Camera, desk.Intrinsics, plane),
            new[] { new Point2f((float)(-HandPicture.Left * HandPicture.PixelsPerCm), (float)(HandPicture.Front * HandPicture.PixelsPerCm)) })![0];
        // A probe outside the frame fails the test here, so an answer of false means another
        // colour and not a point out of view.
        Assert.InRange(p.X, 0, frame.Cols - 1);
        Assert.InRange(p.Y, 0, frame.Rows - 1);
        // At takes row before column, and Vec3b holds blue, green, red. (130, 160, 210) passes as
        // skin; a grey of (200, 200, 200) fails because green does not exceed blue by more than
        // 15.
        var bgr = frame.At<Vec3b>((int)p.Y, (int)p.X);
        return bgr.Item2 > 170 && bgr.Item1 > bgr.Item0 + 15 && bgr.Item2 > bgr.Item1 + 25 && bgr.Item0 > 110;
    }
}
