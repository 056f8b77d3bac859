/*
 * Renders four fixed combinations of tilt, field of view and webcam effects, each with a different
 * target beside the same clutter picture, outlines the target's true corners in green and saves
 * the frame. One seeded random source is passed along from view to view, so adding or reordering
 * combinations can change the later pictures.
 */
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

/// <summary>Writes a few real-photograph views as PNGs, to look at what the benchmark shows the trackers.</summary>
internal static class PhotoSamples
{
    public static void Write(string photos, BenchSet set, string folder)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(1);
        using var deskTexture = RealPhotos.Read(photos, RealPhotos.DeskFiles[0]);
        using var scene = new PhotoScene(deskTexture);
        using var clutter = RealPhotos.Read(photos, RealPhotos.ClutterFiles[1]);
        using var frame = new Mat();
        // One target per combination below: with fewer than four in the set, targets[i] throws.
        var targets = set.Targets.Take(4).ToList();
        int i = 0;
        foreach (var (tilt, fov, effects) in new[] { (0.0, 60.0, false), (45.0, 90.0, false), (60.0, 45.0, false), (30.0, 75.0, true) })
        {
            using var art = targets[i].CopyArt();
            var cards = new List<PhotoScene.Card>
            {
                new(targets[i].Name, art, 0.12, 0.12 * art.Rows / art.Cols, 0, 0, 10),
                new("clutter", clutter, 0.12, 0.12, 0.16, 0.02, 40),
            };
            var view = PhotoBench.RandomView(random, tilt, fov);
            scene.Render(cards, view, effects ? PhotoBench.WebcamEffects(random) : new PhotoScene.Effects(), random, frame);
            // Must use the same card and view as Render, or the outline would leave the card's
            // edge.
            var truth = PhotoScene.Corners(cards[0], view);
            Cv2.Polylines(frame, new[] { truth.Select(p => new Point((int)p.X, (int)p.Y)).ToArray() }, true, new Scalar(0, 255, 0), 1);
            Cv2.ImWrite(Path.Combine(folder, $"view{i}-tilt{tilt:0}-fov{fov:0}{(effects ? "-webcam" : "")}.png"), frame);
            i++;
        }

        Console.WriteLine($"Wrote samples to {folder}");
    }
}
