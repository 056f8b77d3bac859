/*
 * Runs the tracker end to end and checks its target events, poses, camera picture and page
 * captures. Most tests place cards on a DeskFilm's desk and shoot frames, then open the film's
 * folder as a FileSource and step a world over it, so desk changes must come before the Shoot they
 * should appear in. Each Step takes the next film frame, which lets a test compare the result with
 * film.Truth at the same index. Targets are added before StartTracking, and the events they raise
 * are read back as "name found" or "name lost" strings. The last test swaps the film for a live
 * virtual desk.
 */
using System.Numerics;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Scene;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tests.Fixtures;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tests.Tracker;

/// <summary>The real tracker over rendered desk footage read through a file source, stepped frame by frame.</summary>
public sealed class TrackingThroughFramesTests : IClassFixture<CardSetFixture>
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test but shares one fixture among them,
    /// so tests must not alter the card set.
    /// </summary>
    private readonly CardSetFixture cards;

    public TrackingThroughFramesTests(CardSetFixture cards) => this.cards = cards;

    [Fact]
    public void A_card_enters_is_found_moves_leaves_is_lost_and_is_found_again()
    {
        // The shots add up to 29 frames: 0 to 2 empty, 3 to 8 fox in the middle, 9 to 14 fox
        // moved, 15 to 22 fox far out of view, 23 to 28 fox back.
        using var film = new DeskFilm(cards.Targets);
        film.Shoot(3);
        film.Desk.PlaceCard("fox", 0, 0, 0);
        film.Shoot(6);
        film.Desk.PlaceCard("fox", 3, -2, 25);
        film.Shoot(6);
        film.Desk.PlaceCard("fox", 500, 500, 0);
        film.Shoot(8);
        film.Desk.PlaceCard("fox", -2, 1, -10);
        film.Shoot(6);

        using var world = new TrackedWorld(new FileSource(film.Folder, film.Desk.Intrinsics));
        var fox = world.AddTarget("fox");
        world.AddTarget("owl");
        world.StartTracking(cards.XmlPath);
        // The listener notes the clock's frame count at the moment of each find, so the delay
        // after the card enters can be checked as well as the order of events.
        var foundAt = new List<int>();
        fox.GetComponent<TargetEventSource>()!.AddFoundListener(() => foundAt.Add((int)world.World.Clock.FrameCount));

        for (int frame = 0; frame < film.FrameCount; frame++)
        {
            world.Step();
            var truth = film.Truth[frame]["fox"];
            // The pose is compared on the last frame of each stretch with the fox in view: 3 + 6 -
            // 1 = 8, then 14, then 28. By then the tracker has had six frames to settle on the
            // card's new place.
            if (fox.GetComponent<TargetEventSource>()!.IsShown && truth != null && frame is 8 or 14 or 28)
            {
                AssertModelSitsOnCard(world.Camera, fox, cards.Targets[0], truth);
            }
        }

        // A target that is absent when tracking begins reports lost once, which is why both names
        // open the list. The owl is never placed, so it adds nothing more.
        Assert.Equal(new[] { "fox lost", "owl lost", "fox found", "fox lost", "fox found" }, world.Events);
        // Found within three frames of entering the view, both times.
        Assert.InRange(foundAt[0], 3, 5);
        Assert.InRange(foundAt[1], 23, 25);
        // The film ends with the fox in view, so its model must have been switched back on by the
        // second find.
        Assert.True(fox.Find("Model")!.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void Two_cards_in_view_are_found_together_and_placed_each_on_its_own()
    {
        using var film = new DeskFilm(cards.Targets);
        film.Desk.SetCamera(0, 0, 42, 10, 0);
        film.Desk.PlaceCard("fox", -7, 2, 10);
        film.Desk.PlaceCard("owl", 7, 3, -15);
        film.Shoot(5);

        using var world = new TrackedWorld(new FileSource(film.Folder, film.Desk.Intrinsics));
        var fox = world.AddTarget("fox");
        var owl = world.AddTarget("owl");
        world.AddTarget("bear");
        world.StartTracking(cards.XmlPath);
        world.Step(5);

        // Sorting leaves the order in which the targets report out of the contract. The bear is
        // registered but never placed, so its one event is the opening lost.
        Assert.Equal(new[] { "bear lost", "fox found", "owl found" }, world.Events.OrderBy(e => e));
        // Targets are picked by position in the card set (0 is the fox, 1 the owl), so the index
        // must agree with the name used for Truth. Truth[4] belongs to the last of the five
        // frames.
        AssertModelSitsOnCard(world.Camera, fox, cards.Targets[0], film.Truth[4]["fox"]!);
        AssertModelSitsOnCard(world.Camera, owl, cards.Targets[1], film.Truth[4]["owl"]!);
    }

    [Fact]
    public void Frames_reach_the_camera_picture_and_a_stopped_tracker_reports_nothing()
    {
        using var film = new DeskFilm(cards.Targets);
        film.Desk.PlaceCard("bear", 0, 0, 0);
        film.Shoot(4);

        using var world = new TrackedWorld(new FileSource(film.Folder, film.Desk.Intrinsics));
        world.AddTarget("bear");
        // As on the camera screen: the picture is shown, so frames come even while the tracker is stopped.
        world.World.RequireService<CameraBackground>().Visible = true;
        world.Step(2);
        var picture = world.World.RequireService<CameraBackground>().Texture;
        Assert.NotNull(picture);
        Assert.Equal((640, 480), (picture!.Width, picture.Height));
        // The camera must take over the source's focal length, or models would be projected at
        // another scale than the picture behind them. Three decimals are compared.
        Assert.Equal(film.Desk.Intrinsics.Fx, world.Camera.Intrinsics!.Value.X, 3);
        // The bear has been in view for two frames, yet without a started tracker not even an
        // opening lost is reported.
        Assert.Empty(world.Events);

        world.StartTracking(cards.XmlPath);
        world.Step(2);
        Assert.Equal(new[] { "bear found" }, world.Events);
        world.Tracker.Stop();
        // Stopping must silence the tracker only. The version is noted after the stop, so the
        // later comparison proves that new frames still reach the picture.
        int version = picture.Version;
        world.Step(3);
        Assert.Equal(new[] { "bear found" }, world.Events);
        Assert.True(picture.Version > version);
    }

    [Fact]
    public void A_card_that_vanishes_between_two_frames_keeps_its_model_a_moment_but_is_never_reported_tracked()
    {
        // Frames 0 to 2 show the bear and 3 to 8 do not. The first three steps use up the frames
        // with the card, so the single step after them is the first without it.
        using var film = new DeskFilm(cards.Targets);
        film.Desk.PlaceCard("bear", 0, 0, 0);
        film.Shoot(3);
        film.Desk.PlaceCard("bear", 500, 500, 0);
        film.Shoot(6);

        using var world = new TrackedWorld(new FileSource(film.Folder, film.Desk.Intrinsics));
        var trackable = world.AddTarget("bear").GetComponent<ImageTargetTrackable>()!;
        world.StartTracking(cards.XmlPath);
        world.Step(3);
        // Either status will do: the test does not fix the frame at which a fresh detection
        // becomes a tracked pose.
        Assert.Contains(trackable.Status, new[] { TrackingStatus.Detected, TrackingStatus.Tracked });

        // The held pose is limited; the model stays up through it (no flicker) and goes when the hold ends.
        world.Step();
        Assert.Equal(TrackingStatus.Limited, trackable.Status);
        Assert.Equal(new[] { "bear found" }, world.Events);
        // Five more steps reach the film's last frame. The statuses are collected rather than
        // checked against a fixed frame, so the hold may end at any of them as long as it has
        // ended by the last.
        var statuses = new List<TrackingStatus>();
        for (int i = 0; i < 5; i++)
        {
            world.Step();
            statuses.Add(trackable.Status);
        }

        Assert.All(statuses, s => Assert.Contains(s, new[] { TrackingStatus.Limited, TrackingStatus.NoPose }));
        Assert.Equal(TrackingStatus.NoPose, statuses[^1]);
        Assert.Equal(new[] { "bear found", "bear lost" }, world.Events);
    }

    [Fact]
    public void A_painted_colouring_page_is_still_found()
    {
        using var film = new DeskFilm(cards.Targets);
        film.Desk.PlaceCard("page", 0, 0, 5);
        // A fixed seed puts the discs in the same places on each run, so a failure can be
        // repeated.
        var random = new Random(2);
        var colours = new[] { "red", "blue", "yellow", "green", "orange", "purple" };
        for (int i = 0; i < 14; i++)
        {
            // Large discs: each colours in most of the area around its centre, up to the printed lines.
            film.Desk.Paint("page", random.NextDouble(), random.NextDouble(), 0.6, colours[i % colours.Length]);
        }

        film.Shoot(3);
        using var world = new TrackedWorld(new FileSource(film.Folder, film.Desk.Intrinsics));
        var page = world.AddTarget("page");
        world.StartTracking(cards.XmlPath);
        world.Step(3);

        Assert.Equal(new[] { "page found" }, world.Events);
        // Index 4 is the colouring page in the card set, and Truth[2] is the last of the three
        // frames shot.
        AssertModelSitsOnCard(world.Camera, page, cards.Targets[4], film.Truth[2]["page"]!);
    }

    [Fact]
    public void Frames_tracked_on_the_worker_report_on_the_main_thread_during_the_frame()
    {
        using var film = new DeskFilm(cards.Targets);
        film.Desk.PlaceCard("frog", 0, 0, 0);
        film.Shoot(2);
        // Built by hand rather than through TrackedWorld, because this test needs RunOnWorker and
        // its own listener. The camera object is made before the engine is installed.
        var world = new Kirnavel.Engine.Scene.World(new Kirnavel.Engine.Platform.SystemPlatform(Path.GetTempPath()));
        world.CreateObject("ARCamera").AddComponent<Camera>();
        using var engine = TrackingEngine.Install(world, new FileSource(film.Folder, film.Desk.Intrinsics), new TrackingEngineOptions { RunOnWorker = true });
        var target = world.CreateObject("Target");
        target.AddComponent<ImageTargetTrackable>().TargetName = "frog";
        var events = target.AddComponent<TargetEventSource>();
        int mainThread = Environment.CurrentManagedThreadId;
        var foundOn = new List<int>();
        events.AddFoundListener(() => foundOn.Add(Environment.CurrentManagedThreadId));
        var tracker = engine.ObjectTracker;
        var dataSet = tracker.CreateDataSet();
        Assert.True(dataSet.Load(cards.XmlPath));
        Assert.True(tracker.ActivateDataSet(dataSet));
        Assert.True(tracker.Start());

        // The worker finishes in its own time, so a fixed number of steps would not do. The short
        // sleep gives it room to run, and the deadline turns a result that never comes into a
        // failed assertion instead of a hang.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (foundOn.Count == 0 && DateTime.UtcNow < deadline)
        {
            world.Step(1f / 60f);
            Thread.Sleep(5);
        }

        // Comparing whole lists checks two things at once: the find was reported exactly once, and
        // on the thread that calls Step.
        Assert.Equal(new[] { mainThread }, foundOn);
        Assert.True(engine.IsStarted);
    }

    [Fact]
    public void The_captured_region_of_a_tracked_page_shows_the_page_upright_with_its_paint()
    {
        using var film = new DeskFilm(cards.Targets);
        // At 160 degrees the page lies almost upside down in the picture, so a capture that kept
        // the picture's orientation would not match the upright art below.
        film.Desk.PlaceCard("page", 1, -1, 160);
        for (int i = 0; i < 16; i++)
        {
            // The discs form a 4 by 4 grid from 0.1 to 0.9, with i / 4 as whole-number division
            // for the row. For i = 6 the column is 2 and the row 1, giving 0.633 and 0.367.
            film.Desk.Paint("page", 0.1 + 0.8 * (i % 4) / 3, 0.1 + 0.8 * (i / 4) / 3, 0.9, "#7090ff");
        }

        film.Shoot(3);
        using var world = new TrackedWorld(new FileSource(film.Folder, film.Desk.Intrinsics));
        var capture = AddCapture(world.AddTarget("page"), 128);
        world.StartTracking(cards.XmlPath);
        world.Step(3);

        Assert.Equal(new[] { "page found" }, world.Events);
        var texture = capture.Texture!;
        Assert.True(texture.Version > 0, string.Join(",", world.Engine.LastObservations.Select(o => o.Name + o.Status)));
        // The Mat must match the texture's size and four-byte pixels, since the raw copy below
        // writes 128 * 128 * 4 = 65536 bytes into it.
        using var captured = new Mat(128, 128, MatType.CV_8UC4);
        System.Runtime.InteropServices.Marshal.Copy(texture.Pixels, 0, captured.Data, texture.Pixels.Length);
        using var capturedGray = new Mat();
        Cv2.CvtColor(captured, capturedGray, ColorConversionCodes.RGBA2GRAY);
        using var art = cards.Targets[4].CopyArt();
        using var artSmall = new Mat();
        Cv2.Resize(art, artSmall, new Size(128, 128), 0, 0, InterpolationFlags.Area);
        using var artGray = new Mat();
        Cv2.CvtColor(artSmall, artGray, ColorConversionCodes.BGR2GRAY);
        // Image and template are the same size, so there is one position to score and the result
        // is a single value at (0, 0). CCoeffNormed removes the mean brightness first, so the
        // score depends on the lines more than on the paint's overall tone.
        using var score = new Mat();
        Cv2.MatchTemplate(capturedGray, artGray, score, TemplateMatchModes.CCoeffNormed);
        Assert.True(score.At<float>(0, 0) > 0.5f, $"the capture matches the page's lines only {score.At<float>(0, 0):0.00}");
        // Mostly painted blue: red is low, blue high in the capture.
        var mean = Cv2.Mean(captured);
        // The capture is in RGBA order, so Val0 is red and Val2 is blue. The paint has red 112 and
        // blue 255, which leaves ample room above the margin of 40.
        Assert.True(mean.Val2 > mean.Val0 + 40, $"capture colour {mean}");
    }

    [Fact]
    public void On_the_virtual_desk_the_captured_page_is_the_desk_s_own_painted_card_not_the_small_noisy_frame()
    {
        var source = new VirtualDeskSource(new VirtualDesk(new DeskSettings { NoiseSigma = 6, BlurSigma = 0.8 }));
        using var world = new TrackedWorld(source);
        var capture = AddCapture(world.AddTarget("page"), 256);
        world.StartTracking(cards.XmlPath);
        world.Step();
        // The card is laid down and painted after the first step, so the tracker starts on an
        // empty desk. An opening lost may therefore come first, and the check below asks only that
        // the find is among the events.
        source.Desk.PlaceCard("page", 0, 0, 0);
        source.Desk.Paint("page", 0.5, 0.5, 0.25, "#e03030");
        world.Step(4);

        Assert.Contains("page found", world.Events);
        var texture = capture.Texture!;
        Assert.True(texture.Version > 0);
        // The expected art comes from the desk view carried by the latest frame, so it already
        // includes the red disc painted above.
        var art = world.World.RequireService<CameraBackground>().Frame!.DeskView!.Cards.Single(c => c.Info.Name == "page").Art;
        using var sized = new Mat();
        Cv2.Resize(art, sized, new Size(256, 256), 0, 0, InterpolationFlags.Area);
        using var expected = new Mat();
        Cv2.CvtColor(sized, expected, ColorConversionCodes.BGR2RGBA);
        using var captured = new Mat(256, 256, MatType.CV_8UC4);
        System.Runtime.InteropServices.Marshal.Copy(texture.Pixels, 0, captured.Data, texture.Pixels.Length);
        using var difference = new Mat();
        Cv2.Absdiff(captured, expected, difference);
        // Taken from the 640x480 frame, the page would differ by its blur and noise (and the paint's soft edge) all over.
        Assert.True(Cv2.Mean(difference).Val0 < 1 && Cv2.Mean(difference).Val2 < 1, $"capture differs from the desk's card by {Cv2.Mean(difference)}");
    }

    /// <summary>A region capture below the target, with a render camera to hand its texture to, as a colouring model has.</summary>
    private static TargetRegionCapture AddCapture(SceneObject target, int size)
    {
        // The holder is a child of the target, and the target must already belong to a world
        // because that world creates the holder.
        var holder = target.World!.CreateObject("Capture", target);
        holder.AddComponent<RenderCamera>();
        var capture = holder.AddComponent<TargetRegionCapture>();
        capture.TextureSize = size;
        return capture;
    }

    /// <summary>
    /// The coordinate contract: the card's corners in the target object's frame (centre at the origin, card in XZ,
    /// +X right, +Z toward the bottom edge) seen through the engine camera land on the card's corners in the picture.
    /// </summary>
    private static void AssertModelSitsOnCard(Camera camera, SceneObject target, Kirnavel.Tracking.DataSets.ImageTarget card, Point2f[] truth)
    {
        float w = card.WidthMetres / 2, h = card.HeightMetres / 2;
        // Corners run top left, top right, bottom right, bottom left, and truth must list them in
        // the same order because they are paired by index.
        var local = new[] { new Vector3(-w, 0, -h), new Vector3(w, 0, -h), new Vector3(w, 0, h), new Vector3(-w, 0, h) };
        for (int i = 0; i < 4; i++)
        {
            var screen = camera.WorldToScreenPoint(target.Transform.TransformPoint(local[i]));
            // Straight-line distance in pixels: 3 off across and 2 off down gives about 3.6, which
            // still passes.
            double error = Math.Sqrt(Math.Pow(screen.X - truth[i].X, 2) + Math.Pow(screen.Y - truth[i].Y, 2));
            Assert.True(error < 4, $"corner {i} of {target.Name} is {error:0.0} px off");
        }

        // +Y of the target points out of the card toward the camera.
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, target.Transform.LocalToWorld));
        // The corners all have y = 0, so they would project correctly even with the Y axis
        // flipped; this check catches that. The camera is taken to be at the origin, and a dot
        // product above 0.5 allows a tilt of up to 60 degrees.
        Assert.True(Vector3.Dot(up, Vector3.Normalize(-target.Transform.Position)) > 0.5f);
    }
}
