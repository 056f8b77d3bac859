/*
 * Measures detection from scratch on rendered close-up views, comparing the app's tracking stage
 * with plain ORB and SIFT. Set writes the painted cards and photographs as one dataset and reads
 * it back; Run then renders each target at four coverages in each frame size and makes one Outcome
 * per rendered frame. Run also prints median stage times to the console, while Lines groups the
 * outcomes into a Markdown table. One seeded random generator serves both the choice of views and
 * the rendering, so an extra draw anywhere changes the views after it.
 */
using System.Diagnostics;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

/// <summary>
/// Cards held close to an HD webcam: the sample products' cards and the twelve real photographs as one dataset of
/// 24 targets, each seen covering 30 to 90 % of the frame, tilted up to 50° and with focus blur, at 640x480 and at
/// 1280x720, by this tracker, plain ORB and plain SIFT on the same frames. Each view is one frame from scratch.
/// </summary>
internal static class HdBench
{
    public static readonly Size[] Sizes = { new(640, 480), new(1280, 720) };

    /// <summary>
    /// Run copies one of these into each view and Lines selects by exact equality, which works
    /// because the value is never recalculated.
    /// </summary>
    private static readonly double[] Tilts = { 0, 25, 50 };

    /// <summary>
    /// An error is NaN when the card was not found, and the False counts are finds under another
    /// target's name. With the plain pipelines switched off, their fields read not found, NaN and
    /// 0.
    /// </summary>
    public sealed record Outcome(Size Frame, HdScene.View View, bool Found, double Error, int False, double Ms,
        bool OrbFound, double OrbError, int OrbFalse, bool SiftFound, double SiftError, int SiftFalse);

    public static BenchSet Set(string photos)
    {
        var arts = BuiltCards.Paint().Take(12).ToList();
        foreach (var f in RealPhotos.TargetFiles)
        {
            using var image = RealPhotos.Read(photos, f);
            // The printed height follows the picture's proportions: a photograph of 600 columns
            // and 900 rows becomes 1.5 times as high as the card is wide.
            arts.Add(TargetArt.FromBgr("photo-" + Path.GetFileNameWithoutExtension(f), RealPhotos.CardWidthMetres, RealPhotos.CardWidthMetres * image.Rows / image.Cols, image));
        }

        // The process id in the folder name keeps two benchmarks running at once from writing the
        // same dataset.
        var folder = Path.Combine(Path.GetTempPath(), $"kirnavel-bench-hd-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var xml = Path.Combine(folder, "hd.xml");
        DataSetWriter.Write(xml, arts);
        return BenchSet.Load(xml);
    }

    /// <summary>
    /// With samples, a few views are saved to that folder; with why, each view is also searched
    /// again by HdMisses. Both happen outside the timed span, so they add nothing to the frame's
    /// measured time.
    /// </summary>
    public static List<Outcome> Run(string photos, BenchSet set, bool withPlain = true, string? samples = null, bool why = false)
    {
        var random = new Random(29);
        using var deskPhoto = RealPhotos.Read(photos, RealPhotos.DeskFiles[0]);
        using var desk = new Mat();
        // The desk photograph becomes a soft, low-contrast background: an empty kernel size lets
        // OpenCV derive it from the sigma of 2.5, and the scaling then maps black to 95 and white
        // to about 210.
        Cv2.GaussianBlur(deskPhoto, desk, new Size(0, 0), 2.5);
        desk.ConvertTo(desk, MatType.CV_8UC3, 0.45, 95);
        // The tracking stage the app runs: a frame larger than 640x480 is tracked on a shrunk working copy, and the
        // cards found are refined on the frame itself.
        using var stage = new TrackingStage(new TrackingEngineOptions());
        int version = 0;
        // Without the plain pipelines these stay null, and Judge turns the missing result into a
        // miss.
        using var orb = withPlain ? new PlainPipeline(set.Targets) : null;
        using var sift = withPlain ? new PlainPipeline(set.Targets, PlainPipeline.Kind.Sift) : null;
        var outcomes = new List<Outcome>();
        var stages = new Dictionary<int, List<double[]>>();
        var split = new Dictionary<int, List<double[]>>();
        using var process = Process.GetCurrentProcess();
        using var frame = new Mat();
        foreach (var target in set.Targets)
        {
            using var art = target.CopyArt();
            // Three tilts are spread over four coverages by target index plus tenths of coverage,
            // modulo 3. The first target gets 0° at 30 %, 50° at 50 %, 25° at 70 % and 0° at 90 %;
            // the next target starts one tilt further on.
            foreach (double coverage in new[] { 0.3, 0.5, 0.7, 0.9 })
            {
                // Each coverage at one of the tilts, taking turns from target to target.
                foreach (double tilt in new[] { Tilts[(Array.IndexOf(set.Targets.ToArray(), target) + (int)(coverage * 10)) % Tilts.Length] })
                {
                    // Drawn once, before the loop over sizes, so both frame sizes show the same
                    // view. The arguments are evaluated from left to right, so reordering the
                    // draws would give other views for the same seed.
                    var view = new HdScene.View(coverage, tilt, random.Next(360), random.Next(360), random.NextDouble() * 2 - 1,
                        random.NextDouble() * 2 - 1, new[] { 0, 1.5, 3 }[random.Next(3)]);
                    foreach (var size in Sizes)
                    {
                        HdScene.Render(art, desk, size, view, random, frame);
                        var truth = HdScene.Truth(art.Size(), size, view);
                        // Every 37th outcome is saved. As 37 is odd and the two sizes alternate,
                        // the saved pictures alternate between sizes too. The outline goes on a
                        // clone, because the detectors still need the clean frame.
                        if (samples != null && outcomes.Count % 37 == 0)
                        {
                            // A few views to look at, with the true outline drawn in.
                            using var look = frame.Clone();
                            Cv2.Polylines(look, new[] { truth.Select(p => new Point((int)Math.Round(p.X), (int)Math.Round(p.Y))).ToArray() }, true, Scalar.Lime, 1);
                            Directory.CreateDirectory(samples);
                            Cv2.ImWrite(Path.Combine(samples, $"hd-{outcomes.Count:D3}-{size.Width}.png"), look);
                        }

                        // A new request version each view: the stage forgets its tracks and searches from scratch.
                        var request = new FrameRequest(true, ++version, set.Targets, 0);
                        var camera = new CameraFrame(frame, CameraIntrinsics.FromFieldOfView(size.Width, size.Height, 60), 0);
                        // Process caches its figures, so it needs a refresh before each reading of
                        // the processor time. Both refreshes lie outside the stopwatch. The
                        // processor time sums all cores and can exceed the wall time: four busy
                        // cores over 20 ms give up to 80 ms.
                        process.Refresh();
                        var cpu = process.TotalProcessorTime;
                        var clock = Stopwatch.StartNew();
                        var (seen, stats) = stage.Observe(camera, request);
                        double ms = clock.Elapsed.TotalMilliseconds;
                        process.Refresh();
                        double cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds;
                        // The values stored next are read back by position after the loop: 0 to 8
                        // in the order of the printed names, then index rows, frame features and
                        // processor time. A new value in the middle would shift the labels.
                        var (w, _, r) = stage.LastTimes;
                        // A frame's searches, one a kind of target, summed.
                        var searches = stage.LastSearches;
                        (split.TryGetValue(size.Width, out var times) ? times : split[size.Width] = new())
                            .Add(new[]
                            {
                                ms, w, stats.PrepareMs, searches.Sum(x => x.Detector.Features), searches.Sum(x => x.Detector.Choosing),
                                searches.Sum(x => x.Detector.Matching), searches.Sum(x => x.Detector.Fitting), searches.Sum(x => x.AlignMs), r,
                                searches.Sum(x => x.Rows), searches.Sum(x => x.Queries), cpuMs,
                            });
                        var mine = seen.FirstOrDefault(o => o.Name == target.Name);
                        if (why)
                        {
                            // On the picture the stage searches: the working copy of a larger frame.
                            var working = WorkingCopy.SizeFor(size.Width, size.Height, new TrackingEngineOptions().WorkingPixels);
                            using var searched = new Mat();
                            Cv2.Resize(frame, searched, working, 0, 0, InterpolationFlags.Area);
                            double s = (double)working.Width / size.Width;
                            // Scales the true corners about pixel centres, to agree with how the
                            // resize places pixels: at half size, x = 101 becomes 101.5 * 0.5 -
                            // 0.5 = 50.25. Without the half pixels the truth would be slightly off
                            // in the shrunk picture.
                            var searchedTruth = truth.Select(p => new Point2f((float)((p.X + 0.5) * s - 0.5), (float)((p.Y + 0.5) * s - 0.5))).ToArray();
                            (stages.TryGetValue(size.Width, out var list) ? list : stages[size.Width] = new()).Add(HdMisses.Stages(searched, set.Targets));
                            if (mine == null)
                            {
                                Console.WriteLine($"missed {size.Width}x{size.Height} {target.Name} {view}: {HdMisses.Why(searched, target, set.Targets, searchedTruth)}");
                            }
                        }

                        // The plain pipelines get the full frame, not the working copy, and are
                        // judged against the truth in full-frame pixels.
                        var (orbFound, orbError, orbFalse) = Judge(orb?.Detect(frame), target.Name, truth);
                        var (siftFound, siftError, siftFalse) = Judge(sift?.Detect(frame), target.Name, truth);
                        outcomes.Add(new Outcome(size, view, mine != null,
                            mine == null ? double.NaN : PhotoBench.CornerError(mine.Corners.Select(c => new Point2f(c.X, c.Y)).ToArray(), truth),
                            seen.Count(o => o.Name != target.Name), ms, orbFound, orbError, orbFalse, siftFound, siftError, siftFalse));
                    }
                }
            }
        }

        foreach (var (width, list) in split)
        {
            // Where a detection's time goes, each a median (so they need not add up to the median frame).
            Console.WriteLine($"time at {width}: " + string.Join(", ", new[] { "frame", "working copy", "prepare", "features", "choosing", "matching", "fitting", "aligning", "refining" }
                .Select((n, i) => $"{n} {Stats.Median(list.Select(s => s[i]).ToList()):0.0} ms"))
                + $"; index rows {Stats.Median(list.Select(s => s[9]).ToList()):0}, frame features {Stats.Median(list.Select(s => s[10]).ToList()):0}"
                + $"; CPU of the frame (all cores) {Stats.Median(list.Select(s => s[11]).ToList()):0} ms");
        }

        // Filled only when why is set, so otherwise nothing is printed here.
        foreach (var (width, list) in stages)
        {
            Console.WriteLine($"stages at {width}: " + string.Join(", ", new[] { "prepare", "features", "matching", "fitting", "alignment" }
                .Select((n, i) => $"{n} {Stats.Median(list.Select(s => s[i]).ToList()):0.0} ms")));
        }

        return outcomes;
    }

    /// <summary>
    /// Takes the first find with the right name and counts those with other names as false. A null
    /// list means the pipeline did not run; an empty one means it found nothing, and both give a
    /// miss with no false finds.
    /// </summary>
    private static (bool Found, double Error, int False) Judge(List<PlainPipeline.Found>? found, string name, Point2f[] truth)
    {
        if (found == null)
        {
            return (false, double.NaN, 0);
        }

        var right = found.FirstOrDefault(f => f.Name == name);
        return (right != null, right == null ? double.NaN : PhotoBench.CornerError(right.Corners, truth), found.Count(f => f.Name != name));
    }

    public static List<string> Lines(List<Outcome> outcomes)
    {
        var lines = new List<string>
        {
            "| frames | views | this tracker: found, median corner error, false finds | plain ORB | plain SIFT | this tracker's detection frame (wall) |",
            "|---|---|---|---|---|---|",
        };
        foreach (var size in Sizes)
        {
            var at = outcomes.Where(o => o.Frame == size).ToList();
            string label = $"{size.Width}x{size.Height}";
            lines.Add(Row($"**{label}**", "all", at));
            // These must be the same literals as the coverages in Run, since rows are selected by
            // exact equality. Each outcome appears in the "all" row, in one coverage row and in
            // one tilt row, so the rows overlap and should not be added up.
            foreach (double c in new[] { 0.3, 0.5, 0.7, 0.9 })
            {
                lines.Add(Row(label, $"{c * 100:0} % of the frame", at.Where(o => o.View.Coverage == c).ToList()));
            }

            foreach (double tilt in Tilts)
            {
                lines.Add(Row(label, $"tilted {tilt:0}°", at.Where(o => o.View.TiltDegrees == tilt).ToList()));
            }

            lines.Add(Row(label, "focus blur 3 px at 1280", at.Where(o => o.View.BlurAtHd == 3).ToList()));
        }

        return lines;
    }

    private static string Row(string frames, string views, List<Outcome> g)
    {
        // Misses carry NaN and are left out of the median error, which therefore covers only the
        // cards found; with none found a dash is shown. The divisor is at least 1, so an empty
        // group gives 0 %. For example, 18 of 24 gives 75 %.
        static string Cell(int found, int n, IEnumerable<double> errors, int falseFinds)
        {
            var e = errors.Where(x => !double.IsNaN(x)).ToList();
            return $"{found} of {n} ({100.0 * found / Math.Max(1, n):0} %), {(e.Count == 0 ? "–" : $"{Stats.Median(e):0.00} px")}, {falseFinds}";
        }

        // The times in the last column include the views where the card was missed.
        return $"| {frames} | {views} | {Cell(g.Count(o => o.Found), g.Count, g.Select(o => o.Error), g.Sum(o => o.False))} "
               + $"| {Cell(g.Count(o => o.OrbFound), g.Count, g.Select(o => o.OrbError), g.Sum(o => o.OrbFalse))} "
               + $"| {Cell(g.Count(o => o.SiftFound), g.Count, g.Select(o => o.SiftError), g.Sum(o => o.SiftFalse))} "
               + $"| median {Stats.Median(g.Select(o => o.Ms).ToList()):0.0} ms, p95 {Stats.Percentile(g.Select(o => o.Ms).ToList(), 95):0.0} ms |";
    }
}
