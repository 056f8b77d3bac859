using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tests.Fixtures;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.Tracking.Tests.Cameras;

/// <summary>A webcam whose lens nobody told the tracker: its focal length learnt from the cards it finds while playing.</summary>
public sealed class LensCalibrationTests : IClassFixture<CardSetFixture>
{
    private readonly CardSetFixture cards;

    public LensCalibrationTests(CardSetFixture cards) => this.cards = cards;

    [Theory]
    [InlineData(50)]
    [InlineData(65)]
    [InlineData(80)]
    public void The_focal_length_is_learnt_within_5_percent_kept_for_the_camera_and_used_for_the_poses(double fieldOfView)
    {
        using var film = new DeskFilm(cards.Targets, new DeskSettings { HorizontalFovDegrees = fieldOfView, Seed = 5 });
        film.Desk.PlaceCard("bear", 0, 0, 0);
        // The card seen as a child moves the camera about: from the side, from near and far, steep and flat.
        double height = 24 * Math.Tan(30 * Math.PI / 180) / Math.Tan(fieldOfView / 2 * Math.PI / 180);
        foreach (var pitch in new[] { 25.0, 32, 40, 46, 52 })
        {
            for (double yaw = -60; yaw <= 60; yaw += 20)
            {
                double t = Math.Tan(pitch * Math.PI / 180), y = yaw * Math.PI / 180;
                film.Desk.SetCamera(height * t * Math.Sin(y), -height * t * Math.Cos(y), height, pitch, yaw);
                film.Shoot(2);
            }
        }

        using var folder = new TempFolder();
        var file = folder.File("calibration/webcam.json");
        var lens = new LensCalibration(file);
        // The file source guesses a 60 degree lens, as the app does for a webcam.
        using var world = new TrackedWorld(new FileSource(film.Folder), new TrackingEngineOptions { Lens = lens });
        world.AddTarget("bear");
        world.StartTracking(cards.XmlPath);
        world.Step(film.FrameCount);

        double truth = film.Desk.Intrinsics.Fx;
        Assert.True(lens.Views >= LensCalibration.MIN_VIEWS, $"only {lens.Views} views were kept");
        var learnt = lens.FocalFor(640);
        Assert.NotNull(learnt);
        Assert.InRange(learnt.Value, truth * 0.95, truth * 1.05);
        Assert.True(File.Exists(file));
        Assert.Equal(learnt.Value, new LensCalibration(file).FocalFor(640)!.Value, 3);

        // The next frames are posed with the learnt lens, and the scene camera draws with it.
        world.Step(2);
        Assert.Equal(learnt.Value, world.Camera.Intrinsics!.Value.X, 1);
    }

    [Fact]
    public void Straight_on_views_teach_nothing_and_an_unreadable_file_is_learnt_again()
    {
        using var folder = new TempFolder();
        var file = folder.File("lens.json");
        File.WriteAllText(file, "{ not json");
        using var log = new LogCapture();
        var lens = new LensCalibration(file);
        Assert.Null(lens.FocalFor(640));
        Assert.True(log.Contains("unreadable"));

        // A card seen straight on from many places: its homographies fit any focal length.
        for (int i = 0; i < 30; i++)
        {
            float x = 40 + 15 * i, y = 60 + 5 * i;
            var h = new double[] { 0.5, 0, x, 0, 0.5, y, 0, 0, 1 };
            var corners = new[] { new System.Numerics.Vector2(x, y), new(x + 200, y), new(x + 200, y + 280), new(x, y + 280) };
            lens.Add(new[] { new TargetObservation("bear", TrackingStatus.Tracked, corners, h, 400, 560, default) }, 640, 480);
        }

        Assert.Equal(0, lens.Views);
        Assert.Null(lens.FocalFor(640));
    }
}
