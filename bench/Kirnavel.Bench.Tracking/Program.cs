using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tests.Fixtures;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

Cv2.SetNumThreads(args.Length > 0 ? int.Parse(args[0]) : 4);
Console.WriteLine($"threads {Cv2.GetNumThreads()}");
var dir = Path.Combine(Path.GetTempPath(), "kirnavel-bench");
Directory.CreateDirectory(dir);
var xml = Path.Combine(dir, "exp.xml");
var arts = new List<TargetArt>();
for (int i = 0; i < 4; i++) arts.Add(ProceduralArt.Target($"card{i}", ProceduralArt.Detailed(i + 1)));
arts.Add(ProceduralArt.Target("page", ProceduralArt.ColouringPage(9)));
DataSetWriter.Write(xml, arts);
foreach (var a in arts) Console.WriteLine(TargetRater.Rate(a));
var targets = DataSetReader.TryRead(xml, out var err) ?? throw new Exception(err);
using var desk = new VirtualDesk();
desk.ShowTargets(targets);
var tracker = new ImageTracker();
tracker.SetTargets(targets);
using var frame = new Mat();
for (int f = 0; f < 40; f++)
{
    desk.SetCamera(0 + f * 0.5, 0, 35, f < 20 ? 0 : 30, f * 2);
    desk.Render(frame);
    if (f == 0)
    {
        Cv2.ImWrite(Path.Combine(dir, "frame0.png"), frame);
        using var pf = TargetImaging.Prepare(frame);
        Cv2.ImWrite(Path.Combine(dir, "prep0.png"), pf);
        Cv2.ImWrite(Path.Combine(dir, "ref0.png"), targets[0].Reference);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 20; i++) TargetImaging.Prepare(frame).Dispose();
        Console.WriteLine($"prep {sw.Elapsed.TotalMilliseconds / 20:0.00}");
        using var det = new TargetDetector(1000);
        foreach (var c in det.Detect(pf, targets))
        {
            Console.WriteLine($"cand {c.Target.Name} m {c.Matches} in {c.Inliers}");
            var al = TargetAligner.Align(c.Target, c.H, pf, 2, 0.0);
            Console.WriteLine(al == null ? "align null" : $"align vis {al.Visible} in {al.Inliers}");
        }
    }
    var obs = tracker.Process(frame, desk.Intrinsics, f / 30.0);
    var s = tracker.LastStats;
    var dd = new TargetDetector(1000); using var pp = TargetImaging.Prepare(frame); dd.Detect(pp, targets); var sw2 = System.Diagnostics.Stopwatch.StartNew(); dd.Detect(pp, targets); Console.Write($" [detect {sw2.Elapsed.TotalMilliseconds:0.0}: {dd.LastTimes}] ");
    if (obs.Count > 0) { var tt = targets.First(t => t.Name == obs[0].Name); TargetAligner.Align(tt, obs[0].Homography, pp, 1, 0); sw2.Restart(); TargetAligner.Align(tt, obs[0].Homography, pp, 1, 0); Console.Write($"[align {sw2.Elapsed.TotalMilliseconds:0.00}] "); }
    Console.Write($"{f}: {s.TotalMs:0.0}ms (prep {s.PrepareMs:0.0} follow {s.FollowMs:0.0} det {s.DetectMs:0.0}) ");
    foreach (var o in obs)
    {
        var gt = desk.ProjectCardCorners(o.Name)!;
        double e = o.Corners.Select((c, i) => Math.Sqrt(Math.Pow(c.X - gt[i].X, 2) + Math.Pow(c.Y - gt[i].Y, 2))).Max();
        Console.Write($"{o.Name}:{o.Status} err {e:0.00} z {o.Pose.Position.Z:0.000} ");
    }
    Console.WriteLine();
}
