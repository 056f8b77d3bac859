using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Platform;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tests.Fixtures;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.Tracking.Tests.Tracker;

/// <summary>
/// The camera worker as the desktop runs it: frames read and tracked off the main thread, work only while the
/// camera is needed, and faults of the camera or the tracker logged once, survived and shown.
/// </summary>
public sealed class CameraPipelineTests : IClassFixture<CardSetFixture>
{
    private static readonly TrackingEngineOptions OnWorker = new() { RunOnWorker = true };
    /// <summary>
    /// xUnit builds one fixture for the class and hands it to each test, so a change made to its
    /// targets in one test would reach the others.
    /// </summary>
    private readonly CardSetFixture cards;

    public CameraPipelineTests(CardSetFixture cards) => this.cards = cards;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_camera_reads_no_frame_while_its_picture_is_hidden_and_the_tracker_stopped(bool onWorker)
    {
        // Two images are enough for the counts below because the source goes on delivering after
        // the last one: the test waits for three frames.
        using var film = new DeskFilm(cards.Targets).Shoot(2);
        var source = new FaultySource(new FileSource(film.Folder, film.Desk.Intrinsics));
        using var world = new TrackedWorld(source, new TrackingEngineOptions { RunOnWorker = onWorker });
        var background = world.World.RequireService<CameraBackground>();

        world.StepUntil(() => world.World.Clock.FrameCount >= 20);
        Assert.Equal(0, source.Reads);
        Assert.False(world.Engine.IsRunning);

        background.Visible = true;
        Assert.True(world.StepUntil(() => world.Engine.FramesDelivered >= 3), "no picture came while it was shown");
        Assert.True(world.Engine.IsRunning);

        background.Visible = false;
        // The condition is never true, so this runs until the 0.3 limit. A read already under way
        // when the picture was hidden can finish in that time; counting at once could make the
        // last comparison fail on it.
        world.StepUntil(() => false, 0.3);
        int settled = source.Reads;
        long frame = world.World.Clock.FrameCount;
        world.StepUntil(() => world.World.Clock.FrameCount >= frame + 30);
        Assert.Equal(settled, source.Reads);

        // A running tracker needs frames even with the picture hidden (tools and tests track without a screen).
        world.StartTracking(cards.XmlPath);
        Assert.True(world.StepUntil(() => source.Reads > settled + 2));
    }

    [Fact]
    public void Each_picture_shown_comes_with_the_poses_found_in_it()
    {
        // The card jumps between two places 7 cm apart every three frames: a pose from a neighbouring picture lands on the other place.
        using var film = new DeskFilm(cards.Targets);
        for (int i = 0; i < 4; i++)
        {
            film.Desk.PlaceCard("bear", i % 2 == 0 ? -3.5 : 3.5, 0, 0);
            film.Shoot(3);
        }

        var pictures = Enumerable.Range(0, film.FrameCount).Select(i => PictureOf(film, i)).ToArray();
        // Unsmoothed, each pose is exactly the one found in its picture.
        var unsmoothed = new TrackingEngineOptions { RunOnWorker = true, Tracker = new TrackerSettings { SmoothPoses = false } };
        using var world = new TrackedWorld(new FileSource(film.Folder, film.Desk.Intrinsics), unsmoothed);
        var bear = world.AddTarget("bear");
        world.StartTracking(cards.XmlPath);
        var background = world.World.RequireService<CameraBackground>();
        long seen = 0;
        var checkedFrames = new HashSet<int>();
        int checks = 0;
        world.StepUntil(() =>
        {
            if (world.Engine.FramesDelivered != seen && background.Texture is { } shown
                && world.Engine.LastObservations.FirstOrDefault(o => o.Name == "bear") is { Status: TrackingStatus.Detected or TrackingStatus.Tracked })
            {
                seen = world.Engine.FramesDelivered;
                int index = Array.FindIndex(pictures, p => p.AsSpan().SequenceEqual(shown.Pixels));
                Assert.True(index >= 0, "the picture shown is none of the film's frames");
                double off = CornerError(world, bear, cards.Targets.First(t => t.Name == "bear"), film.Truth[index]["bear"]!);
                double gap = CornerError(world, bear, cards.Targets.First(t => t.Name == "bear"), film.Truth[(index + 3) % film.FrameCount]["bear"]!);
                Assert.True(off < 4, $"frame {index}: the model is {off:0.0} px off its card ({gap:0} px off the card's other place)");
                checkedFrames.Add(index);
                checks++;
            }

            seen = world.Engine.FramesDelivered;
            return checks >= 40;
        });

        Assert.True(checks >= 40, $"only {checks} pictures with the card tracked in them came");
        Assert.True(checkedFrames.Count >= 6, $"checked only frames {string.Join(",", checkedFrames)}");
    }

    [Theory]
    [InlineData("null", 1)]
    [InlineData("index", 1)]
    [InlineData("aggregate", 2)]
    [InlineData("io", 1)]
    public void A_failing_camera_is_logged_once_per_fault_shown_as_stopped_and_recovers_on_the_next_frame(string kind, int distinct)
    {
        using var log = new LogCapture();
        using var film = new DeskFilm(cards.Targets);
        film.Desk.PlaceCard("bear", 0, 0, 0);
        film.Shoot(2);
        var source = new FaultySource(new FileSource(film.Folder, film.Desk.Intrinsics));
        using var world = new TrackedWorld(source, OnWorker);
        world.AddTarget("bear");
        world.StartTracking(cards.XmlPath);
        Assert.True(world.StepUntil(() => world.Events.Contains("bear found")));

        int read = 0;
        source.Fault = () => Fault(kind, Interlocked.Increment(ref read));
        Assert.True(world.StepUntil(() => world.Engine.Failures.KeepsFailing), "thirty failed frames in a row never came");
        long failed = world.Engine.Failures.Total;
        Assert.True(world.StepUntil(() => world.Engine.Failures.Total >= failed + 20));

        var lines = log.Messages.Where(m => m.StartsWith("Recognition failed", StringComparison.Ordinal)).ToList();
        Assert.Equal(distinct, lines.Count);
        Assert.All(lines, l => Assert.Contains("\\n   at ", l)); // the stack, its line breaks escaped in the one log line
        Assert.Equal(distinct, world.Engine.Failures.Distinct);

        // The models leave the frozen picture; once frames come again, a new tracker finds the card again.
        Assert.Equal(new[] { "bear found", "bear lost" }, world.Events);
        source.Fault = null;
        Assert.True(world.StepUntil(() => !world.Engine.Failures.KeepsFailing && world.Events.Count == 3), string.Join(", ", world.Events));
        Assert.Equal("bear found", world.Events[2]);
        Assert.Equal(distinct, log.Messages.Count(m => m.StartsWith("Recognition failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_shown_picture_and_desk_view_stay_whole_while_the_next_frames_are_made_and_cards_are_painted()
    {
        var desk = new VirtualDesk();
        using var world = new TrackedWorld(new VirtualDeskSource(desk), OnWorker);
        world.StartTracking(cards.XmlPath);
        desk.SetCamera(0, -6, 30, 10, 0);
        var background = world.World.RequireService<CameraBackground>();
        background.Visible = true;
        byte[]? shownPixels = null;
        byte[] shownCopy = Array.Empty<byte>();
        int painted = 0, views = 0;
        long seen = 0;
        // Painting every step contends with the worker for the desk; on a loaded machine frames come slowly.
        Assert.True(world.StepUntil(() =>
        {
            // The window reads both on the main thread between frames: the texture at its upload, the desk view's card pictures to draw them.
            if (background.Texture is { } frame)
            {
                if (ReferenceEquals(frame.Pixels, shownPixels))
                {
                    Assert.True(shownCopy.AsSpan().SequenceEqual(frame.Pixels), "the picture shown changed under the texture");
                }

                shownPixels = frame.Pixels;
                shownCopy = frame.Pixels.ToArray();
            }

            if (background.Frame?.DeskView is { } view)
            {
                Assert.All(view.Cards, c => Assert.False(c.Art.IsDisposed, $"the shown view's picture of {c.Info.Name} was released"));
            }

            if (world.Engine.FramesDelivered != seen)
            {
                seen = world.Engine.FramesDelivered;
                views++;
            }

            // Each stroke replaces the card's picture; laying the cards out again replaces every one.
            desk.Paint("page", 0.3 + 0.02 * (painted % 20), 0.5, 0.05, painted % 2 == 0 ? "red" : "blue");
            if (++painted % 15 == 0)
            {
                desk.ShowTargets(cards.Targets);
            }

            return views >= 40;
        }, patienceSeconds: 60), $"only {views} frames came");
    }

    private static byte[] PictureOf(DeskFilm film, int frame)
    {
        // The n-th file name in ordinal order has to be the n-th image shot, because the index
        // found here is also used to look up film.Truth.
        using var bgr = OpenCvSharp.Cv2.ImRead(Directory.GetFiles(film.Folder).Order(StringComparer.Ordinal).ElementAt(frame));
        using var rgba = new OpenCvSharp.Mat();
        OpenCvSharp.Cv2.CvtColor(bgr, rgba, OpenCvSharp.ColorConversionCodes.BGR2RGBA);
        // Four bytes per pixel in RGBA order, the layout of the shown picture's pixels, as the
        // comparison is byte for byte.
        var bytes = new byte[rgba.Total() * 4];
        System.Runtime.InteropServices.Marshal.Copy(rgba.Data, bytes, 0, bytes.Length);
        return bytes;
    }

    /// <summary>How far the card's corners, as the target object carries them, lie from where they are in the picture (the largest).</summary>
    private static double CornerError(TrackedWorld world, Kirnavel.Engine.Scene.SceneObject target, Kirnavel.Tracking.DataSets.ImageTarget card,
        OpenCvSharp.Point2f[] truth)
    {
        // The object's origin is the card's centre, so a card 0.10 wide has its corners at x =
        // -0.05 and 0.05. Their order below has to be that of the truth array, as the two are
        // paired by index.
        float w = card.WidthMetres / 2, h = card.HeightMetres / 2;
        var local = new System.Numerics.Vector3[] { new(-w, 0, -h), new(w, 0, -h), new(w, 0, h), new(-w, 0, h) };
        return local.Select((corner, i) =>
        {
            var screen = world.Camera.WorldToScreenPoint(target.Transform.TransformPoint(corner));
            return Math.Sqrt(Math.Pow(screen.X - truth[i].X, 2) + Math.Pow(screen.Y - truth[i].Y, 2));
        }).Max();
    }

    /// <summary>
    /// "io" has no arm of its own and falls to the last one, the only one that uses the read
    /// number.
    /// </summary>
    private static Exception Fault(string kind, int read) => kind switch
    {
        "null" => new NullReferenceException(),
        "index" => new IndexOutOfRangeException(),
        // What parallel card following throws: several faults at once, each logged on its own.
        "aggregate" => Parallel(),
        // The message changes every frame; it is still the same fault.
        _ => new IOException($"read {read} failed: the device went away"),
    };

    private static AggregateException Parallel()
    {
        try
        {
            // Parallel.Invoke runs both actions even if one throws and gathers their exceptions
            // into one AggregateException. Really throwing them gives each inner exception a stack
            // trace, which the log check looks for.
            System.Threading.Tasks.Parallel.Invoke(() => throw new NullReferenceException(), () => throw new IndexOutOfRangeException());
            // Not reached, as the call above throws. It lets the method compile without a return
            // after the try, and the catch below would not take this exception type.
            throw new InvalidOperationException("both branches throw");
        }
        catch (AggregateException ex)
        {
            return ex;
        }
    }
}
