using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

/// <summary>
/// One card held close to a webcam: the card covers a given share of the frame, tilted up to 50° about any axis and
/// turned any way, over a soft desk, rendered at twice the size and scaled down as optics would, then focus blur,
/// sensor noise and JPEG. Any frame size; the true corners are the card art's outer edges in the frame's pixels
/// (pixel centres on whole numbers, as in OpenCV).
/// </summary>
internal static class HdScene
{
    private const int Supersample = 2;

    public sealed record View(double Coverage, double TiltDegrees, double HeadingDegrees, double TurnDegrees, double ShiftX, double ShiftY, double BlurAtHd);

    /// <summary>Card art edge coordinates (0 to the art's width) to frame edge coordinates (0 to the frame's width).</summary>
    public static double[] ArtToFrame(Size art, Size frame, View v)
    {
        double f = frame.Width / 2.0 / Math.Tan(30 * Math.PI / 180);
        double t = v.TiltDegrees * Math.PI / 180, h = v.HeadingDegrees * Math.PI / 180, q = v.TurnDegrees * Math.PI / 180;
        // Turn in the card's plane, then tilt about an axis in the frame at the heading.
        var rq = new[,] { { Math.Cos(q), -Math.Sin(q), 0 }, { Math.Sin(q), Math.Cos(q), 0 }, { 0, 0, 1 } };
        var rh = new[,] { { Math.Cos(h), -Math.Sin(h), 0 }, { Math.Sin(h), Math.Cos(h), 0 }, { 0, 0, 1 } };
        var rx = new[,] { { 1, 0, 0 }, { 0, Math.Cos(t), -Math.Sin(t) }, { 0, Math.Sin(t), Math.Cos(t) } };
        var r = Mul(Mul(Mul(rh, rx), Transpose(rh)), rq);
        double aspect = (double)art.Height / art.Width;
        // The card is one unit wide, its centre at (x, y, z) from the camera.
        double[] At(double x, double y, double z)
        {
            var cardToCamera = new[]
            {
                r[0, 0] / art.Width, r[0, 1] / art.Width, -0.5 * r[0, 0] - 0.5 * aspect * r[0, 1] + x,
                r[1, 0] / art.Width, r[1, 1] / art.Width, -0.5 * r[1, 0] - 0.5 * aspect * r[1, 1] + y,
                r[2, 0] / art.Width, r[2, 1] / art.Width, -0.5 * r[2, 0] - 0.5 * aspect * r[2, 1] + z,
            };
            var k = new[] { f, 0, frame.Width / 2.0, 0, f, frame.Height / 2.0, 0, 0, 1 };
            return Multiply(k, cardToCamera);
        }

        double want = v.Coverage * frame.Width * frame.Height;
        double zNow = f * Math.Sqrt(aspect / v.Coverage / frame.Width / frame.Height);
        for (int i = 0; i < 6; i++)
        {
            zNow *= Math.Sqrt(Area(Corners(At(0, 0, zNow), art)) / want);
        }

        // Move the card sideways (by a share of the room left in the frame; none when it fills the frame). The card
        // moves, not the picture: a picture shifted after projection is no camera's view, and the tracker's check
        // that a fit is a real view of the card (for any lens with its centre in the frame's middle) rejects it.
        double ox = 0, oy = 0;
        for (int i = 0; i < 4; i++)
        {
            var c = Corners(At(ox, oy, zNow), art);
            double roomX = Math.Max(0, frame.Width - (c.Max(p => p.X) - c.Min(p => p.X))) / 2;
            double roomY = Math.Max(0, frame.Height - (c.Max(p => p.Y) - c.Min(p => p.Y))) / 2;
            double cx = (c.Max(p => p.X) + c.Min(p => p.X)) / 2, cy = (c.Max(p => p.Y) + c.Min(p => p.Y)) / 2;
            ox += (frame.Width / 2.0 - cx + v.ShiftX * roomX) * zNow / f;
            oy += (frame.Height / 2.0 - cy + v.ShiftY * roomY) * zNow / f;
        }

        return At(ox, oy, zNow);
    }

    /// <summary>The art's outer corners in frame pixels (pixel centres on whole numbers).</summary>
    public static Point2f[] Truth(Size art, Size frame, View v) =>
        Corners(ArtToFrame(art, frame, v), art).Select(p => new Point2f((float)(p.X - 0.5), (float)(p.Y - 0.5))).ToArray();

    public static void Render(Mat art, Mat desk, Size frame, View v, Random random, Mat result)
    {
        var edge = ArtToFrame(art.Size(), frame, v);
        // Edge coordinates to pixel centres on both sides, in the supersampled frame.
        var big = new Size(frame.Width * Supersample, frame.Height * Supersample);
        var h = Multiply(new[] { Supersample, 0, -0.5, 0, Supersample, -0.5, 0, 0, 1.0 }, Multiply(edge, new[] { 1, 0, 0.5, 0, 1, 0.5, 0, 0, 1.0 }));
        using var canvas = new Mat();
        Cv2.Resize(desk, canvas, big, 0, 0, InterpolationFlags.Area);
        using var hm = ToMat(h);
        using var mask = new Mat(art.Size(), MatType.CV_8UC1, Scalar.All(255));
        using var warped = new Mat();
        using var warpedMask = new Mat();
        Cv2.WarpPerspective(art, warped, hm, big, InterpolationFlags.Linear, BorderTypes.Replicate);
        Cv2.WarpPerspective(mask, warpedMask, hm, big, InterpolationFlags.Linear, BorderTypes.Constant);
        Cv2.Threshold(warpedMask, warpedMask, 127, 255, ThresholdTypes.Binary);
        warped.CopyTo(canvas, warpedMask);
        Cv2.Resize(canvas, result, frame, 0, 0, InterpolationFlags.Area);
        double blur = v.BlurAtHd * frame.Width / 1280.0;
        if (blur > 0.3)
        {
            Cv2.GaussianBlur(result, result, new Size(0, 0), blur);
        }

        using var noise = new Mat(result.Size(), MatType.CV_16SC3);
        Cv2.SetTheRNG((ulong)random.Next());
        Cv2.Randn(noise, Scalar.All(0), Scalar.All(3));
        using var wide = new Mat();
        result.ConvertTo(wide, MatType.CV_16SC3);
        Cv2.Add(wide, noise, wide);
        wide.ConvertTo(result, MatType.CV_8UC3);
        Cv2.ImEncode(".jpg", result, out var jpeg, new ImageEncodingParam(ImwriteFlags.JpegQuality, 88));
        using var decoded = Cv2.ImDecode(jpeg, ImreadModes.Color);
        decoded.CopyTo(result);
    }

    private static Point2d[] Corners(double[] h, Size art) =>
        new[] { (0.0, 0.0), (art.Width, 0.0), (art.Width, (double)art.Height), (0.0, (double)art.Height) }
            .Select(p =>
            {
                double w = h[6] * p.Item1 + h[7] * p.Item2 + h[8];
                return new Point2d((h[0] * p.Item1 + h[1] * p.Item2 + h[2]) / w, (h[3] * p.Item1 + h[4] * p.Item2 + h[5]) / w);
            }).ToArray();

    private static double Area(Point2d[] c)
    {
        double a = 0;
        for (int i = 0; i < c.Length; i++)
        {
            a += c[i].X * c[(i + 1) % c.Length].Y - c[(i + 1) % c.Length].X * c[i].Y;
        }

        return Math.Abs(a) / 2;
    }

    private static double[,] Mul(double[,] a, double[,] b)
    {
        var m = new double[3, 3];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                for (int k = 0; k < 3; k++)
                {
                    m[i, j] += a[i, k] * b[k, j];
                }
            }
        }

        return m;
    }

    private static double[,] Transpose(double[,] a) => new[,] { { a[0, 0], a[1, 0], a[2, 0] }, { a[0, 1], a[1, 1], a[2, 1] }, { a[0, 2], a[1, 2], a[2, 2] } };

    private static double[] Multiply(double[] a, double[] b)
    {
        var m = new double[9];
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                m[r * 3 + c] = a[r * 3] * b[c] + a[r * 3 + 1] * b[3 + c] + a[r * 3 + 2] * b[6 + c];
            }
        }

        return m;
    }

    private static Mat ToMat(double[] h)
    {
        var m = new Mat(3, 3, MatType.CV_64FC1);
        for (int i = 0; i < 9; i++)
        {
            m.Set(i / 3, i % 3, h[i]);
        }

        return m;
    }
}
