/*
 * Renders a VirtualDesk and checks what it keeps beside the picture: the views, the card placement
 * and the wood. The first test projects card corners by hand through the view's camera matrix and
 * compares them with the desk's own projection. The second follows one card picture through
 * several frames to see when it is disposed. The last two compare two desks, or two wood textures,
 * that should agree. The desk tests read the shared card set and build desks of their own, so
 * placing and painting cards in one test does not reach another.
 */
using System.Numerics;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tests.Fixtures;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tests.Cameras;

/// <summary>The desk drawn again by the window must line up with the frame the tracker saw.</summary>
public sealed class DeskViewTests : IClassFixture<CardSetFixture>
{
    private readonly CardSetFixture cards;

    public DeskViewTests(CardSetFixture cards) => this.cards = cards;

    [Theory]
    [InlineData(0, 0, 35, 0, 0)]
    [InlineData(0, -18, 26, 35, 0)]
    [InlineData(10, 5, 40, 50, 30)]
    [InlineData(-5, 12, 18, 20, -120)]
    public void The_camera_matrix_puts_every_card_corner_on_the_pixel_the_frame_shows_it(double x, double y, double height, double pitch, double yaw)
    {
        using var desk = new VirtualDesk();
        desk.ShowTargets(cards.Targets);
        desk.PlaceCard(cards.Targets[0].Name, 3, 4, 25);
        desk.SetCamera(x, y, height, pitch, yaw);
        using var frame = new Mat();
        desk.Render(frame);
        var view = desk.LastView!;
        var k = desk.Intrinsics;
        // Takes desk centimetres to camera space, where the camera looks along negative Z.
        var toCamera = view.Camera.DeskToCamera();
        int seen = 0;
        foreach (var (info, _) in view.Cards)
        {
            // A null means there are no corners to compare. Corners thousands of pixels out are
            // skipped too, because dividing by a small depth magnifies float rounding beyond the
            // 0.05 pixel allowed below.
            if (desk.ProjectCardCorners(info.Name) is not { } expected || expected.Any(p => Math.Abs(p.X) > 5000 || Math.Abs(p.Y) > 5000))
            {
                continue;
            }

            seen++;
            double a = info.AngleDegrees * Math.PI / 180, hw = info.WidthCm / 2, hh = info.HeightCm / 2;
            // Top left, top right, bottom right, bottom left of the art: +Y on the desk is the art's top.
            var local = new[] { (-hw, hh), (hw, hh), (hw, -hh), (-hw, -hh) };
            for (int i = 0; i < 4; i++)
            {
                var (lx, ly) = local[i];
                // Turns the corner about the card's centre, then moves it to the card's place.
                // With a 90 degree turn the corner (-5, 7) becomes (-7, -5) before the move.
                var onDesk = new Vector3((float)(info.X + lx * Math.Cos(a) - ly * Math.Sin(a)), (float)(info.Y + lx * Math.Sin(a) + ly * Math.Cos(a)), 0);
                var p = Vector3.Transform(onDesk, toCamera);
                Assert.True(p.Z < 0, "the card must lie in front of the camera");
                // Pinhole projection with depth -p.Z. The vertical term is subtracted because
                // camera Y points up while pixel rows count down.
                double u = k.Cx + k.Fx * p.X / -p.Z, v = k.Cy - k.Fy * p.Y / -p.Z;
                Assert.InRange(u, expected[i].X - 0.05, expected[i].X + 0.05);
                Assert.InRange(v, expected[i].Y - 0.05, expected[i].Y + 0.05);
            }
        }

        // Without this the test would pass with nothing compared, should the loop skip all the
        // cards.
        Assert.True(seen > 0, "no card lay in front of the camera");
    }

    [Fact]
    public void A_picture_a_card_no_longer_shows_is_released_with_the_last_view_that_holds_it()
    {
        using var desk = new VirtualDesk();
        desk.ShowTargets(cards.Targets);
        using var frame = new Mat();
        desk.Render(frame);
        // The test disposes the taken view itself, which lets it choose when the old picture loses
        // its last holder.
        var held = desk.TakeLastView()!;
        var before = held.Cards.Single(c => c.Info.Name == "fox").Art;
        desk.Paint("fox", 0.5, 0.5, 0.1, "red");
        desk.Render(frame);
        // By now the desk has drawn the repainted card twice, so the held view is what keeps the
        // old picture alive.
        desk.Render(frame);
        Assert.False(before.IsDisposed, "a held view's picture was released");
        held.Dispose();
        Assert.True(before.IsDisposed, "the picture outlived the last view holding it");

        // The view the desk keeps of its last frame holds too, until the next frame replaces it.
        var shown = desk.LastView!.Cards.Single(c => c.Info.Name == "fox").Art;
        desk.Paint("fox", 0.4, 0.5, 0.1, "blue");
        // Painting and showing the targets again change the desk's cards, but the last view still
        // refers to the old picture until Render replaces that view.
        desk.ShowTargets(cards.Targets);
        Assert.False(shown.IsDisposed);
        desk.Render(frame);
        Assert.True(shown.IsDisposed);
    }

    [Fact]
    public void A_card_placed_before_the_layout_leaves_the_others_where_the_layout_puts_them()
    {
        using var laidOut = new VirtualDesk();
        laidOut.ShowTargets(cards.Targets);
        using var placedFirst = new VirtualDesk();
        placedFirst.PlaceCard(cards.Targets[1].Name, 11, 0, 0);
        placedFirst.ShowTargets(cards.Targets);

        (double, double) Place(VirtualDesk desk, string name) => desk.CardInfo(name) is { } c ? (c.X, c.Y) : throw new InvalidOperationException(name);
        Assert.Equal((11.0, 0.0), Place(placedFirst, cards.Targets[1].Name));
        // Leaves out index 1, the card placed by hand. The rest must not shift to fill or avoid
        // its place.
        foreach (var t in cards.Targets.Where((_, i) => i != 1))
        {
            Assert.Equal(Place(laidOut, t.Name), Place(placedFirst, t.Name));
        }
    }

    [Fact]
    public void Finer_wood_is_the_same_table()
    {
        using var coarse = VirtualDesk.MakeWood(8);
        using var fine = VirtualDesk.MakeWood(16);
        Assert.Equal((coarse.Cols * 2, coarse.Rows * 2), (fine.Cols, fine.Rows));
        using var down = new Mat();
        // Area averaging merges each 2 by 2 block of fine pixels into one, so both textures can be
        // compared at the coarse size.
        Cv2.Resize(fine, down, coarse.Size(), 0, 0, InterpolationFlags.Area);
        using var diff = new Mat();
        Cv2.Absdiff(down, coarse, diff);
        // Val0 is the mean of the first channel, here below 6 of 255 levels.
        Assert.True(Cv2.Mean(diff).Val0 < 6, $"mean difference {Cv2.Mean(diff).Val0:0.0} grey levels");
    }
}
