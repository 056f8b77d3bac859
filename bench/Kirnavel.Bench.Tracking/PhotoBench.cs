/*
 * Renders printed photographs on a desk through varied lenses and records how the tracker, and if
 * wanted the plain pipeline, recognise them. Run builds a view and a card layout for each test,
 * and its local Measure resets the tracker, renders up to three frames and compares reported
 * corners with the projected truth. Empty does the same with no target on the desk, so there each
 * report is a false one. Views, layouts, webcam effects and rendering draw from one seeded Random,
 * so adding or moving a draw changes the views that follow.
 */
using System.Diagnostics;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

/// <summary>
/// Recognition of printed real photographs through a webcam, for the tracker and the plain OpenCV pipeline on the
/// same frames: true perspective views at tilts to 60° through lenses of 45° to 90° field of view, then the same
/// with a webcam's effects, and three photographs in view at once. The tracker is told the default 60° lens
/// whatever the view's lens was, as it is before a webcam is calibrated. Each view starts from scratch and gets
/// three frames.
/// </summary>
internal static class PhotoBench
{
    private const int FramesPerView = 3;

    /// <summary>
    /// Error and PlainError are NaN when the target was not found. The times belong to the view's
    /// first frame only, while the false founds are summed over the frames processed. Without the
    /// plain pipeline its fields keep false, NaN and 0.
    /// </summary>
    public sealed record Outcome(string Group, double Tilt, bool Found, double Error, int FalseFounds, bool PlainFound, double PlainError,
        int PlainFalseFounds, double Ms, double CpuMs, double PlainMs, double PlainCpuMs);

    public static List<Outcome> Run(string photos, BenchSet set, bool withPlain = true, int seed = 11, IReadOnlyList<string>? viewed = null)
    {
        var outcomes = new List<Outcome>();
        var random = new Random(seed);
        // The tracker is given the whole set in any case; viewed only narrows which targets are
        // laid on the desk, and a name that is missing from the set throws here.
        var shown = viewed == null ? set.Targets.ToList() : viewed.Select(n => set.Targets.First(t => t.Name == n)).ToList();
        // These copies and the clutter pictures are shared by the cards of many layouts, so they
        // are disposed only after the last view.
        var arts = shown.ToDictionary(t => t.Name, t => t.CopyArt());
        using var deskTexture = RealPhotos.Read(photos, RealPhotos.DeskFiles[0]);
        using var scene = new PhotoScene(deskTexture);
        var clutter = RealPhotos.ClutterFiles.Select(f => RealPhotos.Read(photos, f)).ToList();
        using var tracker = new ImageTracker();
        tracker.SetTargets(set.Targets);
        using var plain = withPlain ? new PlainPipeline(set.Targets) : null;
        var assumed = CameraIntrinsics.FromFieldOfView(PhotoScene.Width, PhotoScene.Height, 60);
        var fovs = new[] { 45.0, 60, 75, 90 };

        // Each target yields 15 outcomes: five tilts twice, four with webcam effects and one among
        // three photographs.
        foreach (var target in shown)
        {
            foreach (double tilt in new[] { 0.0, 15, 30, 45, 60 })
            {
                for (int rep = 0; rep < 2; rep++)
                {
                    var view = RandomView(random, tilt, fovs[random.Next(fovs.Length)]);
                    outcomes.Add(Measure($"tilt {tilt:0}", tilt, target.Name, Layout(target.Name, arts, clutter, random, 1), view, new PhotoScene.Effects()));
                }
            }

            foreach (double tilt in new[] { 0.0, 15, 30, 45 })
            {
                var view = RandomView(random, tilt, fovs[random.Next(fovs.Length)]);
                outcomes.Add(Measure("webcam effects, tilts to 45°", tilt, target.Name, Layout(target.Name, arts, clutter, random, 1), view, WebcamEffects(random)));
            }

            // The angle is halved and turned into radians by π/360. At 60° the distance is 0.45 /
            // (2 · 0.577), about 0.39 m.
            double fov = fovs[random.Next(fovs.Length)];
            // Far enough that about 45 cm of desk fills the frame's width.
            var several = RandomView(random, 25, fov) with { Distance = 0.45 / (2 * Math.Tan(fov * Math.PI / 360)) };
            outcomes.Add(Measure("three photos in view, webcam effects", 25, target.Name, Layout(target.Name, arts, clutter, random, 3), several, WebcamEffects(random)));
        }

        foreach (var a in arts.Values.Concat(clutter))
        {
            a.Dispose();
        }

        return outcomes;

        Outcome Measure(string group, double tilt, string name, List<PhotoScene.Card> cards, PhotoScene.View view, PhotoScene.Effects effects)
        {
            var card = cards.First(c => c.Name == name);
            // The whole card in view: a steep near edge may not fit at first.
            while (!PhotoScene.Corners(card, view).All(p => p.X >= 4 && p.Y >= 4 && p.X < PhotoScene.Width - 4 && p.Y < PhotoScene.Height - 4))
            {
                // Moves the camera back by a tenth at a time, 0.30, 0.33, 0.363 m and so on, until
                // the corners keep a margin of 4 pixels. The card can thus end up smaller in the
                // frame than RandomView chose.
                view = view with { Distance = view.Distance * 1.1 };
            }

            var truth = PhotoScene.Corners(card, view);
            // Other targets lying in the scene are rightly reported, so their names must not count
            // as false founds. Clutter is no target and is left out of this list.
            var others = cards.Where(c => c.Name != name && set.Targets.Any(t => t.Name == c.Name)).Select(c => c.Name).ToHashSet();
            using var frame = new Mat();
            tracker.Reset();
            bool found = false, plainFound = false;
            double error = double.NaN, plainError = double.NaN, ms = 0, cpu = 0, plainMs = 0, plainCpu = 0;
            int falseFounds = 0, plainFalse = 0;
            // Frames go on until each pipeline in use has found the target, three at most. The
            // tracker keeps getting frames while only the plain pipeline is still searching, and
            // its false founds keep adding up; the plain one stops at its first find.
            for (int f = 0; f < FramesPerView && (!found || (plain != null && !plainFound)); f++)
            {
                scene.Render(cards, view, effects, random, frame);
                var (seen, wall, cpuMs) = Timed(() => tracker.Process(frame, assumed, f / 30.0));
                // Only the first frame follows the reset directly, so its time is that of a search
                // from scratch.
                if (f == 0)
                {
                    (ms, cpu) = (wall, cpuMs);
                }

                foreach (var o in seen)
                {
                    if (o.Name == name && !found)
                    {
                        found = true;
                        // Taken from the first frame that reports the target; later frames do not
                        // replace it.
                        error = CornerError(o.Corners.Select(c => new Point2f(c.X, c.Y)).ToArray(), truth);
                    }
                    else if (o.Name != name && !others.Contains(o.Name))
                    {
                        falseFounds++;
                    }
                }

                if (plain != null && !plainFound)
                {
                    var (plainSeen, pWall, pCpu) = Timed(() => plain.Detect(frame));
                    if (f == 0)
                    {
                        (plainMs, plainCpu) = (pWall, pCpu);
                    }

                    foreach (var p in plainSeen)
                    {
                        if (p.Name == name)
                        {
                            plainFound = true;
                            plainError = CornerError(p.Corners, truth);
                        }
                        else if (!others.Contains(p.Name))
                        {
                            plainFalse++;
                        }
                    }
                }
            }

            return new Outcome(group, tilt, found, error, falseFounds, plainFound, plainError, plainFalse, ms, cpu, plainMs, plainCpu);
        }
    }

    /// <summary>Photographs lying on the desk with no target among them, for false founds of both pipelines.</summary>
    public static (int Ours, int Plain, int Frames) Empty(string photos, BenchSet set, bool withPlain)
    {
        var random = new Random(3);
        using var deskTexture = RealPhotos.Read(photos, RealPhotos.DeskFiles[1]);
        using var scene = new PhotoScene(deskTexture);
        var clutter = RealPhotos.ClutterFiles.Select(f => RealPhotos.Read(photos, f)).ToList();
        using var tracker = new ImageTracker();
        tracker.SetTargets(set.Targets);
        using var plain = withPlain ? new PlainPipeline(set.Targets) : null;
        var assumed = CameraIntrinsics.FromFieldOfView(PhotoScene.Width, PhotoScene.Height, 60);
        using var frame = new Mat();
        int ours = 0, plainFalse = 0, frames = 0;
        for (int i = 0; i < 30; i++)
        {
            // Lays the pictures out in two columns 16 cm apart, with up to 4 cm of sideways
            // scatter. k / 2 is an integer division, so k = 0 and 1 share the row at -0.08, and 2
            // and 3 the row at 0.08.
            var cards = clutter.Select((c, k) => new PhotoScene.Card($"clutter{k}", c, 0.12, 0.12 * c.Rows / c.Cols,
                (k % 2 - 0.5) * 0.16 + random.NextDouble() * 0.04, (k / 2 - 0.5) * 0.16, random.Next(360))).ToList();
            // Tilts run from 0 to 49° and lenses from 45 to 90°. The distance that RandomView
            // worked out from the card's size is replaced by one between 0.3 and 0.6 m.
            var view = RandomView(random, random.Next(0, 50), 45 + random.Next(46)) with { Distance = 0.3 + random.NextDouble() * 0.3 };
            tracker.Reset();
            // There is no early stop here, so 30 scenes of three frames make 90, and frames is the
            // base for both counts.
            for (int f = 0; f < FramesPerView; f++, frames++)
            {
                scene.Render(cards, view, WebcamEffects(random), random, frame);
                ours += tracker.Process(frame, assumed, f / 30.0).Count;
                if (plain != null)
                {
                    plainFalse += plain.Detect(frame).Count;
                }
            }
        }

        foreach (var c in clutter)
        {
            c.Dispose();
        }

        return (ours, plainFalse, frames);
    }

    public static PhotoScene.View RandomView(Random random, double tilt, double fov)
    {
        // Far enough that the 12 cm card spans 30 to 55 % of the frame width.
        double share = 0.3 + 0.25 * random.NextDouble();
        // By the pinhole rule, distance is focal length times real width over width in pixels.
        // With a focal length equal to the frame width and a share of 0.5, the 0.12 m card lies
        // 0.24 m away.
        double distance = PhotoScene.FocalFor(fov) * RealPhotos.CardWidthMetres / (share * PhotoScene.Width);
        return new PhotoScene.View((random.NextDouble() - 0.5) * 0.02, (random.NextDouble() - 0.5) * 0.02, distance, tilt, random.Next(-30, 30), fov);
    }

    /// <summary>A webcam's usual faults, each at a random strength.</summary>
    public static PhotoScene.Effects WebcamEffects(Random random) => new(
        Noise: 3 + 5 * random.NextDouble(),
        MotionBlur: random.Next(3) == 0 ? 0 : 3 + 2 * random.Next(3),
        MotionAngle: random.Next(180),
        JpegQuality: 55 + random.Next(35),
        Vignette: 0.2 + 0.4 * random.NextDouble(),
        UnevenLight: 0.1 + 0.3 * random.NextDouble(),
        LightAngle: random.Next(360),
        WhiteBalance: new[] { 0.8 + 0.4 * random.NextDouble(), 1.0, 0.8 + 0.4 * random.NextDouble() },
        Exposure: 0.6 + 0.6 * random.NextDouble());

    private static List<PhotoScene.Card> Layout(string name, Dictionary<string, Mat> arts, List<Mat> clutter, Random random, int count)
    {
        var cards = new List<PhotoScene.Card>();
        Mat art = arts[name];
        double w = RealPhotos.CardWidthMetres;
        // The height follows the picture's proportions: 400 by 300 pixels gives a card of 0.12 by
        // 0.09 m. The target lies at the centre, where RandomView aims to within a centimetre.
        cards.Add(new PhotoScene.Card(name, art, w, w * art.Rows / art.Cols, 0, 0, random.Next(-20, 20)));
        // A picture that is no target lies beside it, partly in view.
        var c = clutter[random.Next(clutter.Count)];
        cards.Add(new PhotoScene.Card("clutter", c, w, w * c.Rows / c.Cols, random.Next(2) == 0 ? -0.16 : 0.16, 0.02, random.Next(360)));
        // Sorting by a random key shuffles the remaining names, and count includes the target
        // itself, so 1 adds none and 3 adds two.
        var others = arts.Keys.Where(k => k != name).OrderBy(_ => random.Next()).Take(count - 1).ToList();
        for (int i = 0; i < others.Count; i++)
        {
            var o = arts[others[i]];
            // The first extra card goes to the left and any other to the right, so a count above 3
            // would stack cards on the same spot.
            cards.Add(new PhotoScene.Card(others[i], o, w, w * o.Rows / o.Cols, i == 0 ? -0.14 : 0.14, 0.13, random.Next(-20, 20)));
        }

        return cards;
    }

    private static (T Result, double WallMs, double CpuMs) Timed<T>(Func<T> work)
    {
        var process = Process.GetCurrentProcess();
        var cpu0 = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        var result = work();
        double wall = clock.Elapsed.TotalMilliseconds;
        // The Process object is new on each call, so the first reading is fresh, but the second
        // would repeat cached values without this Refresh.
        process.Refresh();
        return (result, wall, (process.TotalProcessorTime - cpu0).TotalMilliseconds);
    }

    /// <summary>
    /// Averages the distances between matching corners, so both arrays need at least four points in
    /// the same order. If each corner is off by 3 pixels across and 4 down, the error is 5.
    /// </summary>
    public static double CornerError(Point2f[] found, Point2f[] truth) =>
        Enumerable.Range(0, 4).Average(i => Math.Sqrt(Math.Pow(found[i].X - truth[i].X, 2) + Math.Pow(found[i].Y - truth[i].Y, 2)));
}
