using OpenCvSharp;

namespace Kirnavel.Bench.Tracking;

/// <summary>
/// Printed photographs lying on a desk seen through a webcam: a true perspective view of the desk plane through a
/// lens of any field of view, rendered at twice the size and scaled down as optics would, then what a webcam adds
/// (white balance, uneven light and vignetting, motion blur, sensor noise, JPEG). Ground truth is the card corners.
/// </summary>
internal sealed class PhotoScene : IDisposable
{
    public const int Width = 640, Height = 480;
    private const int Supersample = 2;
    /// <summary>The desk texture covers this many metres across.</summary>
    private const double DeskMetres = 0.9;
    private readonly Mat desk;

    public PhotoScene(Mat deskTexture)
    {
        // A desk seen soft and low in contrast, like wood grain or cloth.
        desk = new Mat();
        Cv2.Resize(deskTexture, desk, new Size(1800, 1800), 0, 0, InterpolationFlags.Cubic);
        Cv2.GaussianBlur(desk, desk, new Size(0, 0), 2.5);
        desk.ConvertTo(desk, MatType.CV_8UC3, 0.45, 95);
    }

    /// <summary>A card on the desk: its art, printed size and place (centre in metres, turn in degrees).</summary>
    public sealed record Card(string Name, Mat Art, double WidthMetres, double HeightMetres, double X, double Y, double TurnDegrees);

    /// <summary>Where the camera is: looking at a desk point from a distance, tilted from straight down, through a lens.</summary>
    public sealed record View(double LookX, double LookY, double Distance, double TiltDegrees, double HeadingDegrees, double FovDegrees);

    public sealed record Effects(double Noise = 0, int MotionBlur = 0, double MotionAngle = 0, int JpegQuality = 0,
        double Vignette = 0, double UnevenLight = 0, double LightAngle = 0, double[]? WhiteBalance = null, double Exposure = 1);

    public static double FocalFor(double fovDegrees) => Width / 2.0 / Math.Tan(fovDegrees * Math.PI / 360);

    /// <summary>Desk metres (x right, y down the desk) to frame pixels.</summary>
    public static double[] PlaneToImage(View v)
    {
        double f = FocalFor(v.FovDegrees);
        double t = v.TiltDegrees * Math.PI / 180, h = v.HeadingDegrees * Math.PI / 180;
        // Camera axes (x right, y down, z forward) in desk terms: turn by the heading about the desk normal, then
        // tilt about the camera's x axis so it looks at the desk point from the side.
        double ch = Math.Cos(h), sh = Math.Sin(h), ct = Math.Cos(t), st = Math.Sin(t);
        // Rotation desk -> camera = Rx(t) * Rz(h); the desk normal (0,0,1) points away from the camera.
        double[,] rz = { { ch, -sh, 0 }, { sh, ch, 0 }, { 0, 0, 1 } };
        double[,] rx = { { 1, 0, 0 }, { 0, ct, -st }, { 0, st, ct } };
        var r = new double[3, 3];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                for (int k = 0; k < 3; k++)
                {
                    r[i, j] += rx[i, k] * rz[k, j];
                }
            }
        }

        // The looked-at point lies on the optical axis at the given distance.
        double tx = -(r[0, 0] * v.LookX + r[0, 1] * v.LookY), ty = -(r[1, 0] * v.LookX + r[1, 1] * v.LookY);
        double tz = v.Distance - (r[2, 0] * v.LookX + r[2, 1] * v.LookY);
        double cx = Width / 2.0, cy = Height / 2.0;
        return new[]
        {
            f * r[0, 0] + cx * r[2, 0], f * r[0, 1] + cx * r[2, 1], f * tx + cx * tz,
            f * r[1, 0] + cy * r[2, 0], f * r[1, 1] + cy * r[2, 1], f * ty + cy * tz,
            r[2, 0], r[2, 1], tz,
        };
    }

    /// <summary>Card art pixels to desk metres.</summary>
    public static double[] CardToPlane(Card c)
    {
        double a = c.TurnDegrees * Math.PI / 180, ca = Math.Cos(a), sa = Math.Sin(a);
        double sx = c.WidthMetres / c.Art.Cols, sy = c.HeightMetres / c.Art.Rows;
        double ox = -c.WidthMetres / 2, oy = -c.HeightMetres / 2;
        return new[]
        {
            ca * sx, -sa * sy, ca * ox - sa * oy + c.X,
            sa * sx, ca * sy, sa * ox + ca * oy + c.Y,
            0, 0, 1,
        };
    }

    public static Point2f[] Corners(Card c, View v)
    {
        var h = Multiply(PlaneToImage(v), CardToPlane(c));
        // The art's outer edges: pixel centres sit on whole numbers.
        return new[] { (-0.5, -0.5), (c.Art.Cols - 0.5, -0.5), (c.Art.Cols - 0.5, c.Art.Rows - 0.5), (-0.5, c.Art.Rows - 0.5) }
            .Select(p => Project(h, p.Item1, p.Item2)).ToArray();
    }

    public void Render(IReadOnlyList<Card> cards, View v, Effects e, Random random, Mat result)
    {
        // Scaling down by area maps the big picture's pixel centres to the small one's with half a pixel's shift.
        double shift = (Supersample - 1) / 2.0;
        var up = new[] { (double)Supersample, 0, shift, 0, Supersample, shift, 0, 0, 1 };
        var plane = Multiply(up, PlaneToImage(v));
        var big = new Size(Width * Supersample, Height * Supersample);
        using var canvas = new Mat();
        var deskScale = new[] { DeskMetres / desk.Cols, 0, -DeskMetres / 2, 0, DeskMetres / desk.Rows, -DeskMetres / 2, 0, 0, 1 };
        using (var h = ToMat(Multiply(plane, deskScale)))
        {
            Cv2.WarpPerspective(desk, canvas, h, big, InterpolationFlags.Linear, BorderTypes.Reflect101);
        }

        foreach (var c in cards)
        {
            using var h = ToMat(Multiply(plane, CardToPlane(c)));
            using var mask = new Mat(c.Art.Size(), MatType.CV_8UC1, Scalar.All(255));
            using var warped = new Mat();
            using var warpedMask = new Mat();
            Cv2.WarpPerspective(c.Art, warped, h, big, InterpolationFlags.Linear, BorderTypes.Constant);
            Cv2.WarpPerspective(mask, warpedMask, h, big, InterpolationFlags.Linear, BorderTypes.Constant);
            warped.CopyTo(canvas, warpedMask);
        }

        using var frame = new Mat();
        Cv2.Resize(canvas, frame, new Size(Width, Height), 0, 0, InterpolationFlags.Area);
        ApplyEffects(frame, e, random);
        frame.CopyTo(result);
    }

    private static void ApplyEffects(Mat frame, Effects e, Random random)
    {
        using var f = new Mat();
        frame.ConvertTo(f, MatType.CV_32FC3);
        if (e.MotionBlur > 1)
        {
            using var kernel = new Mat(e.MotionBlur, e.MotionBlur, MatType.CV_32FC1, Scalar.All(0));
            int c = e.MotionBlur / 2;
            double a = e.MotionAngle * Math.PI / 180;
            var p0 = new Point((int)Math.Round(c - c * Math.Cos(a)), (int)Math.Round(c - c * Math.Sin(a)));
            var p1 = new Point((int)Math.Round(c + c * Math.Cos(a)), (int)Math.Round(c + c * Math.Sin(a)));
            Cv2.Line(kernel, p0, p1, Scalar.All(1), 1, LineTypes.AntiAlias);
            kernel.ConvertTo(kernel, MatType.CV_32FC1, 1.0 / Cv2.Sum(kernel).Val0);
            Cv2.Filter2D(f, f, -1, kernel);
        }

        // Light: exposure, white balance, a gradient across the frame and a darker rim.
        var gain = new Mat(Height, Width, MatType.CV_32FC1);
        double la = e.LightAngle * Math.PI / 180;
        var values = new float[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                double nx = (x - Width / 2.0) / (Width / 2.0), ny = (y - Height / 2.0) / (Height / 2.0);
                double ramp = 1 + e.UnevenLight * (nx * Math.Cos(la) + ny * Math.Sin(la));
                double rim = 1 - e.Vignette * (nx * nx + ny * ny) / 2;
                values[y * Width + x] = (float)(e.Exposure * ramp * rim);
            }
        }

        System.Runtime.InteropServices.Marshal.Copy(values, 0, gain.Data, values.Length);

        using (gain)
        using (var gain3 = new Mat())
        {
            Cv2.Merge(new[] { gain, gain, gain }, gain3);
            Cv2.Multiply(f, gain3, f);
        }

        if (e.WhiteBalance is { } wb)
        {
            Cv2.Multiply(f, new Scalar(wb[0], wb[1], wb[2]), f);
        }

        if (e.Noise > 0)
        {
            using var noise = new Mat(f.Size(), MatType.CV_32FC3);
            Cv2.Randn(noise, Scalar.All(0), Scalar.All(e.Noise));
            Cv2.Add(f, noise, f);
        }

        f.ConvertTo(frame, MatType.CV_8UC3);
        if (e.JpegQuality > 0)
        {
            Cv2.ImEncode(".jpg", frame, out var jpeg, new ImageEncodingParam(ImwriteFlags.JpegQuality, e.JpegQuality));
            using var decoded = Cv2.ImDecode(jpeg, ImreadModes.Color);
            decoded.CopyTo(frame);
        }
    }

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

    private static Point2f Project(double[] h, double x, double y)
    {
        double w = h[6] * x + h[7] * y + h[8];
        return new Point2f((float)((h[0] * x + h[1] * y + h[2]) / w), (float)((h[3] * x + h[4] * y + h[5]) / w));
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

    public void Dispose() => desk.Dispose();
}
