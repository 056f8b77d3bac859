using OpenCvSharp;

namespace Kirnavel.Tracking.Cameras;

/// <summary>
/// A child's right hand seen from above, palm down, drawn once: a rounded palm with four fingers and a thumb, shaded
/// darker toward its edges as a rounded thing is, with nails and knuckle creases, on a transparent ground, and its
/// soft silhouette for the shadow it throws. The picture's top is the fingertips; its units are the hand's own
/// centimetres, from <see cref="Left"/> to <see cref="Right"/> across and from <see cref="Front"/> (fingertips) down
/// to <see cref="Back"/> (the forearm, long enough to run off the picture), around the middle of the palm.
/// </summary>
public static class HandPicture
{
    public const double PixelsPerCm = 48;
    public const double Left = -7.6, Right = 5.8, Front = 11.8, Back = -24;

    private static readonly Lazy<(Mat Bgra, Mat Shadow)> Made = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    // Fingers from the index to the little finger: base (cm), length, width, splay (degrees toward +x from straight ahead).
    private static readonly (double X, double Y, double Length, double Width, double Splay)[] Fingers =
    {
        (-2.35, 3.3, 5.7, 1.55, -7),
        (-0.75, 3.6, 6.3, 1.6, -1),
        (0.85, 3.4, 5.8, 1.5, 5),
        (2.35, 2.7, 4.6, 1.3, 12),
    };

    /// <summary>The hand in colour (BGRA, 8 bits), its alpha the hand's outline.</summary>
    public static Mat Bgra => Made.Value.Bgra;

    /// <summary>The hand's outline blurred as a shadow a little above the table is (8 bits, 255 where fully shaded).</summary>
    public static Mat Shadow => Made.Value.Shadow;

    public static int Cols => (int)Math.Round((Right - Left) * PixelsPerCm);

    public static int Rows => (int)Math.Round((Front - Back) * PixelsPerCm);

    private static Point2d ToPixel(double x, double y) => new((x - Left) * PixelsPerCm, (Front - y) * PixelsPerCm);

    private static Point2f Centre(double x, double y)
    {
        var p = ToPixel(x, y);
        return new Point2f((float)p.X, (float)p.Y);
    }

    private static (Mat Bgra, Mat Shadow) Make()
    {
        int cols = Cols, rows = Rows;
        using var outline = new Mat(rows, cols, MatType.CV_8UC1, Scalar.All(0));
        using var creases = new Mat(rows, cols, MatType.CV_8UC1, Scalar.All(0));
        using var nails = new Mat(rows, cols, MatType.CV_8UC1, Scalar.All(0));

        // The palm, a rounded square, and the wrist narrowing out of it toward the arm.
        Fill(outline, Superellipse(-0.05, 0.2, 3.45, 3.6, 3.2));
        Fill(outline, new[] { (-2.9, -2.0), (2.7, -2.0), (2.9, Back - 1), (-3.1, Back - 1) });
        foreach (var (x, y, length, width, splay) in Fingers)
        {
            var (tx, ty) = Along(x, y, splay, length - width / 2);
            Capsule(outline, (x, y - 0.6), (tx, ty), width);
            for (int joint = 1; joint <= 2; joint++)
            {
                var (cx, cy) = Along(x, y, splay, length * (0.06 + 0.27 * joint));
                var (dx, dy) = Along(0, 0, splay + 90, width * 0.3);
                Capsule(creases, (cx - dx, cy - dy), (cx + dx, cy + dy), 0.07);
            }

            var (nx, ny) = Along(x, y, splay, length - width * 0.62);
            Cv2.Ellipse(nails, new RotatedRect(Centre(nx, ny), new Size2f(width * 0.62 * PixelsPerCm, width * 0.75 * PixelsPerCm), (float)splay),
                Scalar.All(255), -1, LineTypes.AntiAlias);
        }

        // The thumb: out from the heel of the palm, bending up along the index finger.
        Capsule(outline, (-2.2, -1.6), (-4.4, 0.9), 2.0);
        Capsule(outline, (-4.4, 0.9), (-5.15, 3.1), 1.75);
        Cv2.Ellipse(nails, new RotatedRect(Centre(-5.05, 2.75), new Size2f(1.1f * (float)PixelsPerCm, 1.25f * (float)PixelsPerCm), -20),
            Scalar.All(255), -1, LineTypes.AntiAlias);
        // The knuckles of the thumb and between the fingers, faint.
        Capsule(creases, (-4.0, 0.3), (-4.7, 0.7), 0.07);

        using var inside = new Mat();
        Cv2.Threshold(outline, inside, 127, 255, ThresholdTypes.Binary);
        using var distance = new Mat();
        Cv2.DistanceTransform(inside, distance, DistanceTypes.L2, DistanceTransformMasks.Mask5);
        using var softCreases = new Mat();
        Cv2.GaussianBlur(creases, softCreases, new Size(0, 0), 1.2);
        using var softNails = new Mat();
        Cv2.GaussianBlur(nails, softNails, new Size(0, 0), 1.0);

        var alpha = new byte[rows * cols];
        var a = MatBytes.ToArray(outline);
        var c = MatBytes.ToArray(softCreases);
        var n = MatBytes.ToArray(softNails);
        distance.GetArray(out float[] d);
        var pixels = new byte[rows * cols * 4];
        double round = 0.6 * PixelsPerCm;
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < cols; x++)
            {
                int i = y * cols + x;
                // Rounded like a finger: full light on top, darker where the surface turns away toward the edge.
                double t = Math.Clamp(d[i] / round, 0, 1);
                double shade = 0.7 + 0.3 * Math.Sqrt(t * (2 - t));
                // A lamp behind the desk: the fingertips catch a little more light than the wrist.
                shade *= 0.94 + 0.08 * (1 - y / (double)rows);
                shade *= 1 - 0.18 * c[i] / 255.0;
                double nail = n[i] / 255.0;
                // Peach skin, BGR; the nails pinker and paler.
                double b = 150 * (1 - nail) + 192 * nail, g = 181 * (1 - nail) + 196 * nail, r = 232 * (1 - nail) + 238 * nail;
                pixels[i * 4] = (byte)Math.Clamp(b * shade, 0, 255);
                pixels[i * 4 + 1] = (byte)Math.Clamp(g * shade, 0, 255);
                pixels[i * 4 + 2] = (byte)Math.Clamp(r * shade, 0, 255);
                pixels[i * 4 + 3] = a[i];
                alpha[i] = a[i];
            }
        }

        var bgra = MatBytes.FromArray(rows, cols, MatType.CV_8UC4, pixels);
        var shadow = MatBytes.FromArray(rows, cols, MatType.CV_8UC1, alpha);
        Cv2.GaussianBlur(shadow, shadow, new Size(0, 0), 0.45 * PixelsPerCm);
        return (bgra, shadow);
    }

    private static (double X, double Y) Along(double x, double y, double splayDegrees, double distance)
    {
        double a = splayDegrees * Math.PI / 180;
        return (x + distance * Math.Sin(a), y + distance * Math.Cos(a));
    }

    private static void Capsule(Mat mask, (double X, double Y) from, (double X, double Y) to, double widthCm)
    {
        const int shift = 4;
        Point Fixed((double X, double Y) p)
        {
            var px = ToPixel(p.X, p.Y);
            return new Point((int)Math.Round(px.X * (1 << shift)), (int)Math.Round(px.Y * (1 << shift)));
        }

        Cv2.Line(mask, Fixed(from), Fixed(to), Scalar.All(255), Math.Max(1, (int)Math.Round(widthCm * PixelsPerCm)), LineTypes.AntiAlias, shift);
    }

    private static void Fill(Mat mask, IEnumerable<(double X, double Y)> cm)
    {
        const int shift = 4;
        var points = cm.Select(p => ToPixel(p.X, p.Y)).Select(p => new Point((int)Math.Round(p.X * (1 << shift)), (int)Math.Round(p.Y * (1 << shift)))).ToArray();
        Cv2.FillPoly(mask, new[] { points }, Scalar.All(255), LineTypes.AntiAlias, shift);
    }

    /// <summary>|x/a|^p + |y/b|^p = 1: between an ellipse (2) and a rectangle, as a palm is.</summary>
    private static IEnumerable<(double X, double Y)> Superellipse(double cx, double cy, double a, double b, double p)
    {
        for (int i = 0; i < 72; i++)
        {
            double t = i * Math.PI * 2 / 72, c = Math.Cos(t), s = Math.Sin(t);
            yield return (cx + a * Math.Sign(c) * Math.Pow(Math.Abs(c), 2 / p), cy + b * Math.Sign(s) * Math.Pow(Math.Abs(s), 2 / p));
        }
    }
}
