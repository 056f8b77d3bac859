using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tests.Fixtures;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

Cv2.SetNumThreads(4);
var dir = Path.Combine(Path.GetTempPath(), "kirnavel-bench");
Directory.CreateDirectory(dir);
var xml = Path.Combine(dir, "exp.xml");
var names = new[] { "fox", "owl", "bear", "frog", "page" };
var arts = names.Select((name, i) => ProceduralArt.Target(name, name == "page" ? ProceduralArt.ColouringPage(40 + i) : ProceduralArt.Detailed(10 + i))).ToList();
DataSetWriter.Write(xml, arts);
var targets = DataSetReader.TryRead(xml, out var err) ?? throw new Exception(err);
using var desk = new VirtualDesk(new DeskSettings { Seed = 3 });
desk.ShowTargets(targets);
foreach (var c in desk.Cards) desk.PlaceCard(c.Name, 500, 500, 0);
string mode = args.Length > 0 ? args[0] : "two";
if (mode == "two") { desk.SetCamera(0, 0, 42, 10, 0); desk.PlaceCard("fox", -7, 2, 10); desk.PlaceCard("owl", 7, 3, -15); }
else { desk.PlaceCard("page", 0, 0, 5); var random = new Random(2); var colours = new[] { "red", "blue", "yellow", "green", "orange", "purple" };
  for (int i = 0; i < 14; i++) desk.Paint("page", random.NextDouble(), random.NextDouble(), 0.6, colours[i % colours.Length]); }
using var frame = new Mat();
desk.Render(frame);
Cv2.ImWrite(Path.Combine(dir, mode + ".png"), frame);
using var pf = TargetImaging.Prepare(frame);
Cv2.ImWrite(Path.Combine(dir, mode + "-prep.png"), pf);
Cv2.ImWrite(Path.Combine(dir, "page-ref.png"), targets[4].Reference);
using var det = new TargetDetector(1000);
var orb = TargetImaging.CreateFrameDetector(1000);
var kps = orb.Detect(pf);
Console.WriteLine($"frame keypoints {kps.Length}");
foreach (var c in det.Detect(pf, targets))
{
    Console.WriteLine($"cand {c.Target.Name} m {c.Matches} in {c.Inliers}");
    var al = TargetAligner.Align(c.Target, c.H, pf, 2, 0.0);
    Console.WriteLine(al == null ? "align null" : $"align vis {al.Visible} in {al.Inliers} ratio {al.InlierRatio:0.00}");
    var corners = Homography.Corners(al?.H ?? c.H, c.Target.ReferenceWidth, c.Target.ReferenceHeight);
    var est = PoseEstimator.Estimate(corners!, c.Target.WidthMetres, c.Target.HeightMetres, desk.Intrinsics);
    Console.WriteLine($"pose err {est?.Error:0.00} plausible {Homography.IsPlausibleOutline(corners, frame.Size(), 400)}");
}
