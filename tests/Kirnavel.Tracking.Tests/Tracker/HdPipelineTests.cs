/*
 * Renders a card on a virtual desk in HD, runs it through the world's camera pipeline and compares
 * the reported corners with the desk's own projection of that card. The desk is both the camera
 * source and the ground truth, so both sides are in full-frame pixels. The cases vary frame size
 * and working budget.
 */
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tests.Fixtures;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.Tracking.Tests.Tracker;

/// <summary>HD frames: shown at their own resolution, tracked on a shrunk working copy, corners refined on the frame itself.</summary>
public sealed class HdPipelineTests : IClassFixture<CardSetFixture>
{
    private readonly CardSetFixture cards;

    public HdPipelineTests(CardSetFixture cards) => this.cards = cards;

    /// <summary>
    /// A budget of 640 * 480 is a third of the pixels of a 720p frame, about 1.73 times fewer per
    /// side, and 2.6 times fewer per side at 1080p. The last case's budget equals the frame's own
    /// pixel count.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640 * 480, 0.8)]
    [InlineData(1920, 1080, 640 * 480, 1.2)]
    [InlineData(1920, 1080, 1920 * 1080, 1.2)]
    public void An_HD_frame_is_shown_whole_and_its_cards_corners_land_on_the_card_in_its_own_pixels(int width, int height, int workingPixels, double maxError)
    {
        var desk = new VirtualDesk(new DeskSettings { Width = width, Height = height, Seed = 3 });
        using var world = new TrackedWorld(new VirtualDeskSource(desk), new TrackingEngineOptions { WorkingPixels = workingPixels });
        world.AddTarget("bear");
        world.StartTracking(cards.XmlPath);
        world.Step();
        desk.PlaceCard("bear", 0, 0, 10);
        desk.SetCamera(0, -10, 30, 25, 0);
        world.Step(6);

        var background = world.World.RequireService<CameraBackground>();
        Assert.Equal((width, height), (background.Texture!.Width, background.Texture.Height));
        Assert.Equal((width, height), (background.Frame!.Width, background.Frame.Height));
        var bear = Assert.Single(world.Engine.LastObservations, o => o.Name == "bear");
        Assert.Contains(bear.Status, new[] { TrackingStatus.Detected, TrackingStatus.Tracked });
        var truth = desk.ProjectCardCorners("bear")!;
        // The worst corner counts, and corners are paired by index, so an outline reported in
        // another corner order fails too.
        double error = bear.Corners.Select((c, i) => Math.Sqrt(Math.Pow(c.X - truth[i].X, 2) + Math.Pow(c.Y - truth[i].Y, 2))).Max();
        // Unrefined, the working copy's corners are off by about its own pixel (1.1 px at 720p, 1.25 px at 1080p).
        Assert.True(error < maxError, $"corners {error:0.00} px off the card at {width}x{height}");
    }
}
