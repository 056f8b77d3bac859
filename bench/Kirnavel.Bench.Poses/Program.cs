/*
 * Builds the alphabet's content in a temporary folder, reads its image targets, and hands them to
 * one of three modes chosen by the first argument. TimeFile and WriteClip each return early;
 * without them, two card layouts are timed against two camera poses, with a new desk and tracker
 * for each pair. TimeFile loads the dataset again from the same folder, so the build must come
 * first. Times are gathered per frame and printed as a median and a 95th percentile.
 */
using System.Diagnostics;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

// Where the camera worker's time goes at each pose: the desk's render and the tracker's stages, headless.
// With --video PATH [--size WxH] it writes instead a clip of the alphabet's cards on the virtual desk at that size
// (1920x1080 by default), the camera drifting over them, for the app to play as a file: camera (bench/hd-file.sh).
// With --time-file PATH it times the camera worker on that video, headless, one frame after another: decoding, and
// the tracking stage as the app runs it (working copy, tracker, refinement at full size, the window's RGBA copy).
var content = Path.Combine(Path.GetTempPath(), "kirnavel-bench-poses-content");
ContentBuildRunner.Run(new BuildOptions { OutDir = content, Products = new[] { "Alphabet" }, Langs = new[] { "en" }, CardsLangs = new[] { "en" } });
var xml = Directory.GetFiles(content, "*.xml", SearchOption.AllDirectories).First(f => f.Contains("datasets"));
var targets = DataSetReader.TryRead(xml, out var error) ?? throw new InvalidOperationException(error);
Console.WriteLine($"{targets.Count} targets from {xml}");
if (args.Length >= 2 && args[0] == "--time-file")
{
    TimeFile(args[1], targets);
    return 0;
}

if (args.Length >= 2 && args[0] == "--video")
{
    // The size is read only as the third and fourth arguments, after the path: "1280x720" splits
    // into 1280 and 720.
    var size = args.Length >= 4 && args[2] == "--size" ? args[3].Split('x').Select(int.Parse).ToArray() : new[] { 1920, 1080 };
    WriteClip(args[1], targets, size[0], size[1]);
    return 0;
}

// Holds OpenCV to one thread, so the stage times depend less on the number of cores. The two modes
// above have returned by now and keep OpenCV's own setting.
Cv2.SetNumThreads(1);
// The second pose has the same numbers as the desk-camera step in the frame benchmark's script;
// change both together to keep the figures comparable.
var poses = new (string Name, DeskCameraPose Pose)[] { ("default", new(0, -18, 26, 35, 0)), ("frame bench", new(0, -22, 34, 32, 0)) };
foreach (var layout in new[] { "default layout", "others far" })
{
    foreach (var (name, pose) in poses)
    {
        using var desk = new VirtualDesk();
        desk.ShowTargets(targets);
        if (layout == "others far")
        {
            // The first card stays where it is. The index restarts after Skip, so the second card
            // goes to 120, the third to 132 and the fourth to 144.
            foreach (var (c, i) in desk.Cards.Skip(1).Select((c, i) => (c, i)))
            {
                desk.PlaceCard(c.Name, 120 + 12 * i, 100, 0);
            }
        }

        desk.SetCamera(pose);
        using var tracker = new ImageTracker();
        tracker.SetTargets(targets);
        using var frame = new Mat();
        var render = new List<double>();
        var track = new List<double>();
        var detect = new List<double>();
        int seen = 0;
        for (int i = 0; i < 120; i++)
        {
            var clock = Stopwatch.StartNew();
            desk.Render(frame);
            // The view is taken and disposed on every frame, inside the time counted as render.
            desk.TakeLastView()?.Dispose();
            render.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            // The tracker gets a simulated clock of 60 frames a second, however long the work
            // took: frame 30 is stamped 0.5 s.
            var found = tracker.Process(frame, desk.Intrinsics, i / 60.0);
            track.Add(clock.Elapsed.TotalMilliseconds);
            // Only frames where detection ran add a time, so the others do not pull its median
            // down; the printed count shows how many did.
            if (tracker.LastStats.DetectionRan)
            {
                detect.Add(tracker.LastStats.DetectMs);
            }

            // Overwritten each time, so the table shows the last frame's count.
            seen = found.Count(o => o.Status is TrackingStatus.Detected or TrackingStatus.Tracked);
        }

        // Median, then 95th percentile: 120 sorted values give indexes 60 and 114. Detection may
        // have no times at all, hence the dash.
        static string Q(List<double> v) => v.Count == 0 ? "-" : $"{v.Order().ElementAt(v.Count / 2):0.0}/{v.Order().ElementAt((int)(v.Count * 0.95)):0.0}";
        Console.WriteLine($"{layout,-16}{name,-12} render {Q(render)} ms  track {Q(track)} ms  detect {Q(detect)} ms ({detect.Count} of 120)  cards seen {seen}");
    }
}

return 0;

static void TimeFile(string path, IReadOnlyList<ImageTarget> targets)
{
    var decode = new List<double>();
    // Decoding is timed alone on its own source, closed before the engine opens the file afresh.
    using (var probe = new FileSource(path))
    {
        for (int i = 0; i < 120; i++)
        {
            var clock = Stopwatch.StartNew();
            using var frame = probe.Read(i);
            decode.Add(clock.Elapsed.TotalMilliseconds);
        }
    }

    var world = new Kirnavel.Engine.Scene.World(new Kirnavel.Engine.Platform.SystemPlatform(Path.GetTempPath()));
    using var engine = TrackingEngine.Install(world, new FileSource(path));
    var dataSet = engine.ObjectTracker.CreateDataSet();
    var xml = Directory.GetFiles(Path.Combine(Path.GetTempPath(), "kirnavel-bench-poses-content"), "*.xml", SearchOption.AllDirectories).First(f => f.Contains("datasets"));
    // The order matters: the set is loaded, then activated, then the tracker starts, and the first
    // refusal skips the rest and throws.
    if (!dataSet.Load(xml) || !engine.ObjectTracker.ActivateDataSet(dataSet) || !engine.ObjectTracker.Start())
    {
        throw new InvalidOperationException("The alphabet's dataset did not start.");
    }

    var step = new List<double>();
    var tracker = new List<double>();
    int seen = 0;
    for (int i = 0; i < 150; i++)
    {
        var clock = Stopwatch.StartNew();
        // Each step advances the world by a fixed 1/60 s, whatever the real time taken.
        world.Step(1f / 60f);
        step.Add(clock.Elapsed.TotalMilliseconds);
        tracker.Add(engine.LastStats.TotalMs);
        seen = engine.LastObservations.Count(o => o.Status is TrackingStatus.Detected or TrackingStatus.Tracked);
    }

    static string Q(List<double> v) => $"{v.Order().ElementAt(v.Count / 2):0.0} ms (p95 {v.Order().ElementAt((int)(v.Count * 0.95)):0.0})";
    // The first 30 of the 150 steps are dropped from both tracking figures to leave out start-up
    // costs, which leaves 120.
    Console.WriteLine($"{path}: decode {Q(decode)}; whole frame read and tracked {Q(step.Skip(30).ToList())}; of it the tracker on the working copy {Q(tracker.Skip(30).ToList())}; cards tracked {seen}; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
}

static void WriteClip(string path, IReadOnlyList<ImageTarget> targets, int width, int height)
{
    using var desk = new VirtualDesk(new DeskSettings { Width = width, Height = height });
    desk.ShowTargets(targets);
    // The four cards two by two in the middle; the camera circles slowly over them, ten seconds at 30 frames a second.
    var names = desk.Cards.Select(c => c.Name).Take(4).ToArray();
    for (int i = 0; i < names.Length; i++)
    {
        // Cards 0 and 1 land at (-6, 6.5) and (6, 6.5), cards 2 and 3 at (-6, -6.5) and (6, -6.5).
        desk.PlaceCard(names[i], i % 2 == 0 ? -6 : 6, i < 2 ? 6.5 : -6.5, 0);
    }

    using var writer = new VideoWriter(path, FourCC.MP4V, 30, new Size(width, height));
    // OpenCV's writer does not throw when it cannot open the file, so it is asked before any frame
    // is rendered.
    if (!writer.IsOpened())
    {
        throw new IOException($"'{path}' cannot be written as an mp4 video here.");
    }

    using var frame = new Mat();
    for (int i = 0; i < 300; i++)
    {
        // One full turn over the clip: frame 300 would equal frame 0, so it can loop without a
        // jump. At frame 75 the angle is a quarter turn and the camera call gets 4, -20, 32, 30,
        // 8.
        double a = i / 300.0 * 2 * Math.PI;
        desk.SetCamera(4 * Math.Sin(a), -20 + 4 * Math.Cos(a), 32, 30 + 4 * Math.Sin(2 * a), 8 * Math.Sin(a));
        desk.Render(frame);
        desk.TakeLastView()?.Dispose();
        writer.Write(frame);
    }

    Console.WriteLine($"wrote {path}: 300 frames at {width}x{height}");
}
