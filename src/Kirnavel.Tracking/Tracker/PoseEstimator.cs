using System.Numerics;
using Kirnavel.Tracking.Cameras;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// A card's 6-DoF pose from its four corners: planar PnP (IPPE) in OpenCV's axes (x right, y down, z forward),
/// then turned into the engine's camera axes and the card's own frame (see <see cref="TargetPose"/>).
/// </summary>
internal static class PoseEstimator
{
    /// <summary>
    /// The pose, the corners' mean reprojection error in pixels and the raw OpenCV rotation (a matrix, row by row)
    /// and translation; null when no pose puts the card in front of the camera. With the previous frame's raw pose
    /// the solution is refined from it: a card seen nearly face on has two almost equally good planar poses, and
    /// starting from the last one keeps the pose from flipping between them.
    /// </summary>
    public static (TargetPose Pose, double Error, double[] R, double[] T)? Estimate(Point2f[] corners, float widthMetres, float heightMetres,
        CameraIntrinsics k, double[]? previousR = null, double[]? previousT = null)
    {
        float hw = widthMetres / 2f, hh = heightMetres / 2f;
        // Card frame for OpenCV: x toward the right edge, y toward the bottom edge, z into the card.
        var objectPoints = new[]
        {
            new Point3f(-hw, -hh, 0), new Point3f(hw, -hh, 0), new Point3f(hw, hh, 0), new Point3f(-hw, hh, 0),
        };
        double[] r, tvec;
        if (previousR != null && previousT != null)
        {
            r = (double[])previousR.Clone();
            tvec = (double[])previousT.Clone();
            if (!PoseRefiner.Refine(objectPoints, corners, k, r, tvec))
            {
                return null;
            }
        }
        else
        {
            var rvec = new double[3];
            tvec = new double[3];
            try
            {
                Cv2.SolvePnP(objectPoints, corners, k.ToMatrix(), Array.Empty<double>(), ref rvec, ref tvec, false, SolvePnPMethod.IPPE);
            }
            catch (OpenCVException)
            {
                return null;
            }

            if (double.IsNaN(rvec[0]))
            {
                return null;
            }

            Cv2.Rodrigues(rvec, out var m, out _);
            r = new[] { m[0, 0], m[0, 1], m[0, 2], m[1, 0], m[1, 1], m[1, 2], m[2, 0], m[2, 1], m[2, 2] };
        }

        if (!(tvec[2] > 0) || r.Any(double.IsNaN))
        {
            return null;
        }

        var rotation = new[,] { { r[0], r[1], r[2] }, { r[3], r[4], r[5] }, { r[6], r[7], r[8] } };
        double error = ReprojectionError(objectPoints, corners, rotation, tvec, k);
        return (ToEngine(rotation, tvec), error, r, tvec);
    }

    /// <summary>
    /// Engine camera axes are OpenCV's with y and z negated (C); the engine card frame maps OpenCV's card frame by
    /// x→x, y→z, z→−y (M). So R_engine = C·R·Mᵀ and t_engine = C·t.
    /// </summary>
    public static TargetPose ToEngine(double[,] r, double[] t)
    {
        // Columns of R·Mᵀ: R·(Mᵀ e_x) = R e_x, R·(Mᵀ e_y) = −R e_z, R·(Mᵀ e_z) = R e_y.
        var re = new double[3, 3];
        for (int row = 0; row < 3; row++)
        {
            double sign = row == 0 ? 1 : -1;
            re[row, 0] = sign * r[row, 0];
            re[row, 1] = sign * -r[row, 2];
            re[row, 2] = sign * r[row, 1];
        }

        // System.Numerics takes row vectors, so its matrix is the transpose.
        var m = new Matrix4x4(
            (float)re[0, 0], (float)re[1, 0], (float)re[2, 0], 0,
            (float)re[0, 1], (float)re[1, 1], (float)re[2, 1], 0,
            (float)re[0, 2], (float)re[1, 2], (float)re[2, 2], 0,
            0, 0, 0, 1);
        var q = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        return new TargetPose(new Vector3((float)t[0], (float)-t[1], (float)-t[2]), q);
    }

    private static double ReprojectionError(Point3f[] objectPoints, Point2f[] corners, double[,] r, double[] t, CameraIntrinsics k)
    {
        double sum = 0;
        for (int i = 0; i < objectPoints.Length; i++)
        {
            var o = objectPoints[i];
            double x = r[0, 0] * o.X + r[0, 1] * o.Y + r[0, 2] * o.Z + t[0];
            double y = r[1, 0] * o.X + r[1, 1] * o.Y + r[1, 2] * o.Z + t[1];
            double z = r[2, 0] * o.X + r[2, 1] * o.Y + r[2, 2] * o.Z + t[2];
            double u = k.Fx * x / z + k.Cx, v = k.Fy * y / z + k.Cy;
            sum += Math.Sqrt((u - corners[i].X) * (u - corners[i].X) + (v - corners[i].Y) * (v - corners[i].Y));
        }

        return sum / objectPoints.Length;
    }
}
