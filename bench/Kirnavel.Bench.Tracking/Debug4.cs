/*
 * Takes one blurred view of the set's last target through detection and alignment and prints the
 * figures of each stage. For each candidate it compares the found corners with the true ones, then
 * warps the reference picture over the frame and measures by optical flow how far the two still
 * differ. Two pictures are written to disk to be looked at beside the printed numbers.
 */
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

internal static class Debug4
{
    public static void Run(BenchSet set)
    {
        var page = set.Targets[^1];
        using var desk = set.NewDesk(new DeskSettings { BlurSigma = 2.0 });
        desk.PlaceCard(page.Name, 0, 0, 30);
        BenchSet.LookAt(desk, 0, 0, 35, 20);
        using var frame = new Mat();
        desk.Render(frame);
        using var pf = TargetImaging.Prepare(frame, TargetKind.LineArt);
        Cv2.ImWrite("/tmp/kirnavel-bench/blur-line.png", pf);
        using var det = new TargetDetector(1500);
        var c = det.Detect(pf, set.Pages.ToList());
        Console.WriteLine(string.Join(" ", det.LastMatchCounts.Select(m => $"{m.Name}={m.Matches}")));
        foreach (var cand in c)
        {
            var al = TargetAligner.Align(cand.Target, cand.H, pf, 1, 0.0);
            var t = cand.Target;
            var corners = Homography.Corners(cand.H, t.ReferenceWidth, t.ReferenceHeight)!;
            Console.WriteLine("corners " + string.Join(" ", corners.Select(p => $"{p.X:0},{p.Y:0}")) + " truth " + string.Join(" ", desk.ProjectCardCorners(t.Name)!.Select(p => $"{p.X:0},{p.Y:0}")));
            // Last takes the final level in list order whose scale is at least 0.3, and throws if
            // there is none.
            var level = t.Levels.Last(l => l.Scale >= 0.3).Image;
            var pts = t.Anchors.Select(a => { Homography.TryProject(cand.H, a, out var q); return q; }).Where(q => q.X > 5 && q.Y > 5 && q.X < 630 && q.Y < 470).ToArray();
            using var warped = new Mat();
            var sc = t.Levels.Last(l => l.Scale >= 0.3).Scale;
            // cand.H expects full-size reference coordinates, so level pixels are first scaled up
            // by 1/sc. At a scale of 0.5, pixel 100 of the level becomes 200 before cand.H is
            // applied.
            using var hm = Homography.ToMat(Homography.Multiply(cand.H, new[] { 1 / sc, 0, 0, 0, 1 / sc, 0, 0, 0, 1.0 }));
            Cv2.WarpPerspective(level, warped, hm, pf.Size(), InterpolationFlags.Linear, BorderTypes.Constant, new Scalar(128));
            Cv2.ImWrite("/tmp/kirnavel-bench/blur-warped.png", warped);
            // The warped picture already lies over the frame, so each point's search starts at its
            // own position and the flow is only the remaining misalignment.
            var nxt = (Point2f[])pts.Clone();
            Cv2.CalcOpticalFlowPyrLK(warped, pf, pts, ref nxt, out var st, out var er, new Size(13, 13), 1, null, OpticalFlowFlags.UseInitialFlow);
            Console.WriteLine($"pts {pts.Length} ok {st.Count(x => x == 1)} err median {er.OrderBy(x => x).ElementAt(er.Length / 2):0.0} p25 {er.OrderBy(x => x).ElementAt(er.Length / 4):0.0}");
            Console.WriteLine($"{cand.Target.Name} inl {cand.Inliers} align {(al == null ? "null" : $"{al.Inliers}/{al.Visible}")}");
        }
    }
}
