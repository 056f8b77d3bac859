/*
 * Measures how well ImageTracker recognises cards in frames rendered by a virtual desk, and
 * returns the outcome as lines of a Markdown report. Run sets up one desk and one tracker that all
 * scenarios share, so each scenario parks the cards, sets the camera and resets the tracker
 * itself. View stages a single card, feeds the tracker a few frames and scores its reports against
 * the corners the desk projects. EnteringView instead pans over a card and measures the delay in
 * frames. Run then groups the scores and turns them into table rows through Row.
 */
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

/// <summary>
/// Recognition over generated views with ground truth: every card at several distances, tilts and turns, under
/// blur, noise, dim and bright light and 30 % occlusion; card-free frames; painted colouring pages; and cards
/// sliding into view. Each view is a fresh start given three frames, as a card that has just come into view.
/// </summary>
internal static class RecognitionBench
{
    private const int FramesPerView = 3;

    /// <summary>
    /// CornerError is the mean distance in pixels over the four corners, NaN when the card was
    /// missed. FalseFounds counts reports under another name, so a view can be found and still have
    /// some.
    /// </summary>
    public sealed record ViewResult(string Group, bool Found, double CornerError, int FalseFounds)
    {
        /// <summary>Whether the plain OpenCV pipeline found the card in the same frames (false when it was not run).</summary>
        public bool PlainFound { get; init; }

        public double PlainError { get; init; } = double.NaN;
    }

    public static List<string> Run(BenchSet set)
    {
        var results = new List<ViewResult>();
        var byDistance = new List<ViewResult>();
        var deskSettings = new DeskSettings();
        using var desk = set.NewDesk(deskSettings);
        using var tracker = new ImageTracker();
        tracker.SetTargets(set.Targets);

        foreach (var target in set.Targets)
        {
            foreach (double distance in new[] { 20.0, 30, 45 })
            {
                foreach (double tilt in new[] { 0.0, 15, 30, 45, 60 })
                {
                    foreach (double turn in new[] { 0.0, 135 })
                    {
                        var r = View(set, desk, tracker, target.Name, $"tilt {tilt:0}", distance, tilt, turn, null);
                        results.Add(r);
                        // The copy counts the same view again under its distance, so these rows
                        // overlap the tilt rows. Views at 60° are taken out again just below,
                        // leaving 4 tilts × 2 turns = 8 views per card and distance.
                        byDistance.Add(r with { Group = $"{distance:0} cm, tilts to 45°" });
                        if (tilt > 45)
                        {
                            byDistance.RemoveAt(byDistance.Count - 1);
                        }
                    }
                }
            }

            results.Add(View(set, desk, tracker, target.Name, "blur 2 px", 35, 20, 30, s => s.BlurSigma = 2.0));
            results.Add(View(set, desk, tracker, target.Name, "noise 8", 35, 20, 30, s => s.NoiseSigma = 8));
            results.Add(View(set, desk, tracker, target.Name, "dim 45 %", 35, 20, 30, s => s.Brightness = 0.45));
            results.Add(View(set, desk, tracker, target.Name, "bright 160 %", 35, 20, 30, s => s.Brightness = 1.6));
            results.Add(View(set, desk, tracker, target.Name, "occluded 30 %", 35, 20, 30, null, occlude: 0.3));
        }

        // Card-free frames: the empty desk from many places.
        set.Park(desk);
        var random = new Random(5);
        int emptyFalse = 0;
        using var frame = new Mat();
        for (int i = 0; i < 90; i++)
        {
            tracker.Reset();
            BenchSet.LookAt(desk, random.Next(-40, 120), random.Next(-30, 90), random.Next(20, 80), random.Next(0, 60), random.Next(-180, 180));
            for (int f = 0; f < FramesPerView; f++)
            {
                desk.Render(frame);
                // Adds reports, not frames: with the cards parked each report is false, and a
                // frame with two of them adds 2.
                emptyFalse += tracker.Process(frame, desk.Intrinsics, f / 30.0).Count;
            }
        }

        // Colouring pages about 60 % painted, areas filled up to their lines.
        var pageResults = new List<ViewResult>();
        var coverage = new List<double>();
        foreach (var page in set.Pages)
        {
            var colours = new[] { "red", "blue", "yellow", "green", "orange", "purple", "pink", "brown" };
            var rng = new Random(page.Name.GetHashCode(StringComparison.Ordinal) & 0xffff);
            // Painting stops at 60 % or after 60 calls, whichever comes first, so a page can end
            // below the mark or somewhat above it; the fraction reached is stored for the row's
            // label.
            for (int i = 0; i < 60 && desk.PaintedFraction(page.Name) < 0.6; i++)
            {
                desk.Paint(page.Name, rng.NextDouble(), rng.NextDouble(), 0.35, colours[i % colours.Length]);
            }

            coverage.Add(desk.PaintedFraction(page.Name));
            foreach (double distance in new[] { 20.0, 30 })
            {
                foreach (double tilt in new[] { 0.0, 20, 40 })
                {
                    foreach (double turn in new[] { 0.0, 90 })
                    {
                        pageResults.Add(View(set, desk, tracker, page.Name, "painted page", distance, tilt, turn, null));
                    }
                }
            }
        }

        var latencies = EnteringView(set, desk, tracker);

        var lines = new List<string>
        {
            "| views | recognised | median corner error | false founds |",
            "|---|---|---|---|",
        };
        foreach (var group in results.GroupBy(r => r.Group))
        {
            lines.Add(Row(group.Key, group.ToList()));
        }

        foreach (var group in byDistance.GroupBy(r => r.Group))
        {
            lines.Add(Row(group.Key, group.ToList()));
        }

        // These strings must match the labels given to the tilt views above; a changed label would
        // silently drop its views from this row. The 60° views and the image conditions stay out.
        var upTo45 = results.Where(r => r.Group is "tilt 0" or "tilt 15" or "tilt 30" or "tilt 45").ToList();
        lines.Add(Row("**all tilts up to 45°**", upTo45));
        lines.Add(Row("**all views**", results));
        // Min and Max throw on an empty sequence, so a set without pages gets no row.
        if (coverage.Count > 0)
        {
            lines.Add(Row($"painted pages ({coverage.Min() * 100:0}–{coverage.Max() * 100:0} % painted)", pageResults));
        }
        lines.Add($"| card-free frames ({90 * FramesPerView}) | – | – | {emptyFalse} |");
        lines.Add("");
        lines.Add($"Cards sliding into view ({set.Targets.Count} cards, 1 cm a frame): found {Stats.Median(latencies):0} frames after fully entering the view at the median, "
                  + $"{latencies.Max():0} at worst (negative: found while still partly outside).");
        return lines;
    }

    private static string Row(string name, List<ViewResult> group)
    {
        // Misses lower the percentage but stay out of the median, while false founds are summed
        // over found and missed views alike. With 27 of 30 found the row shows 90.0 %; with none
        // found the error is NaN.
        var found = group.Where(r => r.Found).ToList();
        var errors = found.Select(r => r.CornerError).ToList();
        return $"| {name} ({group.Count}) | {100.0 * found.Count / group.Count:0.0} % | {(errors.Count > 0 ? Stats.Median(errors) : double.NaN):0.00} px | {group.Sum(r => r.FalseFounds)} |";
    }

    internal static ViewResult View(BenchSet set, VirtualDesk desk, ImageTracker tracker, string name, string group,
        double distance, double tilt, double turn, Action<DeskSettings>? condition, double occlude = 0, PlainPipeline? plain = null)
    {
        var settings = desk.Settings;
        // The condition changes the desk's settings in place, so these three values are kept and
        // put back at the end. A condition that touches another setting needs it added to this
        // tuple, or it leaks into the next view.
        var saved = (settings.BlurSigma, settings.NoiseSigma, settings.Brightness);
        condition?.Invoke(settings);
        set.Park(desk);
        desk.PlaceCard(name, 0, 0, turn);
        BenchSet.LookAt(desk, 0, 0, distance, tilt);
        tracker.Reset();
        // Projected after the card and camera are set, and once for all frames, because neither
        // moves during the view.
        var truth = desk.ProjectCardCorners(name)!;
        bool found = false, plainFound = false;
        double error = double.NaN, plainError = double.NaN;
        int falseFounds = 0;
        using var frame = new Mat();
        for (int f = 0; f < FramesPerView && (!found || (plain != null && !plainFound)); f++)
        {
            desk.Render(frame);
            if (occlude > 0)
            {
                Occlude(frame, truth, occlude);
            }

            if (plain != null && !plainFound && plain.Detect(frame).FirstOrDefault(p => p.Name == name) is { } p)
            {
                plainFound = true;
                plainError = Enumerable.Range(0, 4).Average(i => Math.Sqrt(Math.Pow(p.Corners[i].X - truth[i].X, 2) + Math.Pow(p.Corners[i].Y - truth[i].Y, 2)));
            }

            // Once the tracker has found the card, further frames serve the plain pipeline alone,
            // so the error and the false founds stay as they were at the first find.
            if (found)
            {
                continue;
            }

            foreach (var o in tracker.Process(frame, desk.Intrinsics, f / 30.0))
            {
                if (o.Name != name)
                {
                    falseFounds++;
                    continue;
                }

                found = true;
                // Corners are compared index by index, so both arrays must list them in the same
                // order. If each corner is off by 3 px across and 4 px down, the error is 5.
                error = Enumerable.Range(0, 4).Average(i => Math.Sqrt(Math.Pow(o.Corners[i].X - truth[i].X, 2) + Math.Pow(o.Corners[i].Y - truth[i].Y, 2)));
            }
        }

        (settings.BlurSigma, settings.NoiseSigma, settings.Brightness) = saved;
        return new ViewResult(group, found, error, falseFounds) { PlainFound = plainFound, PlainError = plainError };
    }

    /// <summary>A hand over the card's left side, covering that share of it.</summary>
    private static void Occlude(Mat frame, Point2f[] c, double share)
    {
        Point2f Lerp(Point2f a, Point2f b, double t) => new((float)(a.X + (b.X - a.X) * t), (float)(a.Y + (b.Y - a.Y) * t));
        // A share of 0.3 puts the patch's inner edge 30 % of the way from corner 0 to 1 and from
        // corner 3 to 2. This is measured in the image, so on a tilted card it is a share of the
        // projected edges.
        var polygon = new[] { c[0], Lerp(c[0], c[1], share), Lerp(c[3], c[2], share), c[3] }
            .Select(p => new Point((int)p.X, (int)p.Y)).ToArray();
        Cv2.FillConvexPoly(frame, polygon, new Scalar(110, 140, 190), LineTypes.AntiAlias);
    }

    /// <summary>Frames from a card being fully in view to its first report, as the camera pans over it.</summary>
    private static List<double> EnteringView(BenchSet set, VirtualDesk desk, ImageTracker tracker)
    {
        var latencies = new List<double>();
        using var frame = new Mat();
        foreach (var target in set.Targets)
        {
            set.Park(desk);
            desk.PlaceCard(target.Name, 0, 0, 0);
            tracker.Reset();
            int? fullyIn = null, found = null;
            // Either moment may come first, so the pan goes on until both are known or 70 frames
            // have passed.
            for (int f = 0; f < 70 && (found == null || fullyIn == null); f++)
            {
                desk.SetCamera(-35 + f, 0, 35, 0, 0);
                var truth = desk.ProjectCardCorners(target.Name)!;
                if (fullyIn == null && truth.All(p => p.X >= 0 && p.Y >= 0 && p.X < desk.Settings.Width && p.Y < desk.Settings.Height))
                {
                    fullyIn = f;
                }

                desk.Render(frame);
                if (tracker.Process(frame, desk.Intrinsics, f / 30.0).Any(o => o.Name == target.Name))
                {
                    found ??= f;
                }
            }

            // Found at frame 18 and fully in at frame 20 gives −2. If either moment is missing, 99
            // is entered and takes part in the median and the maximum like a real delay.
            latencies.Add(found == null || fullyIn == null ? 99 : found.Value - fullyIn.Value);
        }

        return latencies;
    }
}
