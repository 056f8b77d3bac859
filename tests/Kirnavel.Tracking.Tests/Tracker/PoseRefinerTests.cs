/*
 * Compares PoseRefiner with OpenCV's iterative PnP on synthetic corners. A known pose is projected
 * through Project, the corners get a little noise, and both solvers start from the same disturbed
 * pose. Rotations are nine numbers row by row throughout, built by Rotation and combined by
 * Multiply. A second test gives the refiner a start it must refuse.
 */
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tests.Tracker;

/// <summary>A followed card's pose is refined from its last one by our own solver; it must land where OpenCV's iterative PnP does.</summary>
public sealed class PoseRefinerTests
{
    /// <summary>
    /// A card 0.10 by 0.14 m in its own plane, centred on the origin. Image corners must come in
    /// this same order, since both solvers pair them by index.
    /// </summary>
    private static readonly Point3f[] Card =
    {
        new(-0.05f, -0.07f, 0), new(0.05f, -0.07f, 0), new(0.05f, 0.07f, 0), new(-0.05f, 0.07f, 0),
    };

    [Theory]
    [InlineData(0, 0, 0.30, 2, 0.005)] // face on, where two planar poses are nearly as good
    [InlineData(35, 20, 0.40, 3, 0.010)]
    [InlineData(60, 170, 0.25, 4, 0.008)] // steep, turned upside down
    [InlineData(10, -90, 0.80, 6, 0.030)] // far: a small card
    public void A_pose_refined_from_a_nearby_start_matches_OpenCV_s_iterative_solver(double tilt, double turn, double distance, double startOffDegrees, double startOffMetres)
    {
        var k = CameraIntrinsics.FromFieldOfView(640, 480, 60);
        var truth = Rotation(new[] { tilt * Math.PI / 180, 0, 0 }, turn * Math.PI / 180);
        var t = new[] { 0.02, -0.01, distance };
        var noise = new Random(7);
        // Noise of up to 0.3 px each way moves the best fit off the true pose, which is why the
        // result is held against OpenCV's and not against the truth.
        var corners = Card.Select(p => Project(truth, t, p, k)).Select(p => new Point2f(p.X + (float)(noise.NextDouble() - 0.5) * 0.6f, p.Y + (float)(noise.NextDouble() - 0.5) * 0.6f)).ToArray();

        double off = startOffDegrees * Math.PI / 180;
        // The axis (0.6, -0.8, 0) has length one, so the start is turned by exactly
        // startOffDegrees.
        var startR = Multiply(Rotation(new[] { off * 0.6, -off * 0.8, 0 }, 0), truth);
        var startT = new[] { t[0] + startOffMetres, t[1] - startOffMetres, t[2] + startOffMetres };

        // Refine writes its result into the arrays it is given, so it gets copies and the start
        // stays intact for OpenCV.
        var r = (double[])startR.Clone();
        var tr = (double[])startT.Clone();
        Assert.True(PoseRefiner.Refine(Card, corners, k, r, tr));

        Cv2.Rodrigues(new[,] { { startR[0], startR[1], startR[2] }, { startR[3], startR[4], startR[5] }, { startR[6], startR[7], startR[8] } }, out var rvec, out _);
        var cvT = (double[])startT.Clone();
        // The true makes OpenCV begin at the given rvec and cvT instead of finding its own start.
        Cv2.SolvePnP(Card, corners, k.ToMatrix(), Array.Empty<double>(), ref rvec, ref cvT, true, SolvePnPMethod.Iterative);
        Cv2.Rodrigues(rvec, out var cvR, out _);

        // Matrix entries are compared, not rotation vectors; entry 5, for example, is row 1,
        // column 2.
        for (int i = 0; i < 9; i++)
        {
            Assert.True(Math.Abs(r[i] - cvR[i / 3, i % 3]) < 1e-5, $"rotation entry {i}: {r[i]:0.000000} against OpenCV's {cvR[i / 3, i % 3]:0.000000}");
        }

        for (int i = 0; i < 3; i++)
        {
            Assert.True(Math.Abs(tr[i] - cvT[i]) < 1e-5, $"translation {i}: {tr[i]:0.000000} m against OpenCV's {cvT[i]:0.000000} m");
        }
    }

    [Fact]
    public void A_start_behind_the_camera_is_refused()
    {
        var k = CameraIntrinsics.FromFieldOfView(640, 480, 60);
        var corners = new[] { new Point2f(200, 150), new Point2f(440, 150), new Point2f(440, 330), new Point2f(200, 330) };
        var r = new double[] { 1, 0, 0, 0, 1, 0, 0, 0, 1 };
        // With no rotation, the -0.3 puts the whole card at a depth of -0.3 m, though the image
        // corners themselves form an ordinary rectangle.
        Assert.False(PoseRefiner.Refine(Card, corners, k, r, new[] { 0, 0, -0.3 }));
    }

    /// <summary>A turn about the camera's view axis after a rotation by the vector <paramref name="w"/>, row by row.</summary>
    private static double[] Rotation(double[] w, double turn)
    {
        Cv2.Rodrigues(w, out var m, out _);
        double c = Math.Cos(turn), s = Math.Sin(turn);
        var spin = new[] { c, -s, 0, s, c, 0, 0, 0, 1.0 };
        return Multiply(spin, new[] { m[0, 0], m[0, 1], m[0, 2], m[1, 0], m[1, 1], m[1, 2], m[2, 0], m[2, 1], m[2, 2] });
    }

    /// <summary>
    /// The product applies b first and then a. It fills a new array, so the inputs can be used
    /// again.
    /// </summary>
    private static double[] Multiply(double[] a, double[] b)
    {
        var m = new double[9];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                m[row * 3 + col] = a[row * 3] * b[col] + a[row * 3 + 1] * b[3 + col] + a[row * 3 + 2] * b[6 + col];
            }
        }

        return m;
    }

    private static Point2f Project(double[] r, double[] t, Point3f p, CameraIntrinsics k)
    {
        // Dividing by z needs the point in front of the camera. The closest case, 0.25 m away and
        // tilted 60 degrees, brings a corner nearer by only 0.07 * sin 60, about 0.06 m.
        double x = r[0] * p.X + r[1] * p.Y + r[2] * p.Z + t[0], y = r[3] * p.X + r[4] * p.Y + r[5] * p.Z + t[1], z = r[6] * p.X + r[7] * p.Y + r[8] * p.Z + t[2];
        return new Point2f((float)(k.Fx * x / z + k.Cx), (float)(k.Fy * y / z + k.Cy));
    }
}
