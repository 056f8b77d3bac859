using System.Diagnostics;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

// Where the camera worker's time goes at each pose: the desk's render and the tracker's stages, headless.
var content = Path.Combine(Path.GetTempPath(), "kirnavel-bench-poses-content");
ContentBuildRunner.Run(new BuildOptions { OutDir = content, Products = new[] { "Alphabet" }, Langs = new[] { "en" }, CardsLangs = new[] { "en" } });
var xml = Directory.GetFiles(content, "*.xml", SearchOption.AllDirectories).First(f => f.Contains("datasets"));
var targets = DataSetReader.TryRead(xml, out var error) ?? throw new InvalidOperationException(error);
Console.WriteLine($"{targets.Count} targets from {xml}");
Cv2.SetNumThreads(1);
var poses = new (string Name, DeskCameraPose Pose)[] { ("default", new(0, -18, 26, 35, 0)), ("frame bench", new(0, -22, 34, 32, 0)) };
foreach (var layout in new[] { "default layout", "others far" })
{
    foreach (var (name, pose) in poses)
    {
        using var desk = new VirtualDesk();
        desk.ShowTargets(targets);
        if (layout == "others far")
        {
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
            desk.TakeLastView()?.Dispose();
            render.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            var found = tracker.Process(frame, desk.Intrinsics, i / 60.0);
            track.Add(clock.Elapsed.TotalMilliseconds);
            if (tracker.LastStats.DetectionRan)
            {
                detect.Add(tracker.LastStats.DetectMs);
            }

            seen = found.Count(o => o.Status is TrackingStatus.Detected or TrackingStatus.Tracked);
        }

        static string Q(List<double> v) => v.Count == 0 ? "-" : $"{v.Order().ElementAt(v.Count / 2):0.0}/{v.Order().ElementAt((int)(v.Count * 0.95)):0.0}";
        Console.WriteLine($"{layout,-16}{name,-12} render {Q(render)} ms  track {Q(track)} ms  detect {Q(detect)} ms ({detect.Count} of 120)  cards seen {seen}");
    }
}
