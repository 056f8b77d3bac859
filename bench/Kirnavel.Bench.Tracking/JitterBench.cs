/*
 * Measures how much the reported pose of a motionless card scatters, at two tilts and with
 * smoothing on and off, and returns a Markdown table. Each combination gets a new desk and
 * tracker, so no filter state carries over. The poses of the counted frames are averaged into a
 * mean position and a mean rotation, and the table gives the RMS and largest deviation from them.
 */
using System.Numerics;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

/// <summary>How much the pose of a card lying still wobbles over 100 frames of fresh sensor noise, at 30 cm.</summary>
internal static class JitterBench
{
    public static List<string> Run(BenchSet set)
    {
        var lines = new List<string>
        {
            "| view | smoothing | position RMS | position max | angle RMS | angle max |",
            "|---|---|---|---|---|---|",
        };
        foreach (double tilt in new[] { 0.0, 30 })
        {
            foreach (bool smooth in new[] { true, false })
            {
                using var desk = set.NewDesk();
                desk.PlaceCard(set.Targets[0].Name, 0, 0, 10);
                BenchSet.LookAt(desk, 0, 0, 30, tilt);
                using var tracker = new ImageTracker(new TrackerSettings { SmoothPoses = smooth });
                tracker.SetTargets(set.Targets);
                var poses = new List<TargetPose>();
                using var frame = new Mat();
                for (int f = 0; f < 110; f++)
                {
                    desk.Render(frame);
                    var seen = tracker.Process(frame, desk.Intrinsics, f / 30.0);
                    // The first 10 frames let the tracker settle. Frames without a report add no
                    // pose, which is why the row prints how many were used.
                    if (f >= 10 && seen.FirstOrDefault() is { } o)
                    {
                        poses.Add(o.Pose);
                    }
                }

                var mean = poses.Aggregate(Vector3.Zero, (a, p) => a + p.Position) / poses.Count;
                // Positions are in metres, hence the factor of 1000 for the millimetres in the
                // table.
                var distances = poses.Select(p => (double)Vector3.Distance(p.Position, mean) * 1000).ToList();
                var reference = poses[0].Rotation;
                // q and -q are the same rotation but would cancel in a sum, so each quaternion is
                // first flipped to the side of the first pose. Normalising the sum then gives a
                // good mean for rotations lying this close together.
                var meanRotation = Quaternion.Normalize(poses.Aggregate(new Quaternion(0, 0, 0, 0),
                    (a, p) => a + (Quaternion.Dot(p.Rotation, reference) < 0 ? Quaternion.Negate(p.Rotation) : p.Rotation)));
                var angles = poses.Select(p => AngleDegrees(meanRotation, p.Rotation)).ToList();
                lines.Add($"| 30 cm, tilt {tilt:0}° ({poses.Count} frames) | {(smooth ? "One-Euro" : "none")} | {Rms(distances):0.00} mm | {distances.Max():0.00} mm | {Rms(angles):0.000}° | {angles.Max():0.000}° |");
            }
        }

        return lines;
    }

    /// <summary>The angle between two rotations, from the vector part of their difference in doubles (acos of a float dot cannot resolve 0.05°).</summary>
    private static double AngleDegrees(Quaternion a, Quaternion b)
    {
        // conj(a) * b
        double aw = a.W, ax = -a.X, ay = -a.Y, az = -a.Z, bw = b.W, bx = b.X, by = b.Y, bz = b.Z;
        double w = aw * bw - ax * bx - ay * by - az * bz;
        double x = aw * bx + ax * bw + ay * bz - az * by;
        double y = aw * by - ax * bz + ay * bw + az * bx;
        double z = aw * bz + ax * by - ay * bx + az * bw;
        double v = Math.Sqrt(x * x + y * y + z * z);
        // A quaternion holds half the angle, hence the factor of 2, and Abs(w) picks the shorter
        // way round, so the result lies between 0 and 180. At 0.05° v is about 0.00044, while w
        // differs from 1 by only about 0.0000001.
        return 2 * Math.Atan2(v, Math.Abs(w)) * 180 / Math.PI;
    }

    private static double Rms(List<double> values) => Math.Sqrt(values.Average(v => v * v));
}
