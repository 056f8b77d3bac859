using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>Small homography helpers on row-major 3x3 arrays, and the shape test that rejects impossible card outlines.</summary>
internal static class Homography
{
    public static double[] FromMat(Mat h)
    {
        var a = new double[9];
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                a[r * 3 + c] = h.At<double>(r, c);
            }
        }

        return a;
    }

    public static Mat ToMat(double[] h)
    {
        var m = new Mat(3, 3, MatType.CV_64FC1);
        for (int i = 0; i < 9; i++)
        {
            m.Set(i / 3, i % 3, h[i]);
        }

        return m;
    }

    /// <summary>The product a·b of two row-major 3x3 matrices (b applied first).</summary>
    public static double[] Multiply(double[] a, double[] b)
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

    public static bool TryProject(double[] h, Point2f p, out Point2f result)
    {
        double w = h[6] * p.X + h[7] * p.Y + h[8];
        if (w <= 1e-9)
        {
            result = default;
            return false;
        }

        result = new Point2f((float)((h[0] * p.X + h[1] * p.Y + h[2]) / w), (float)((h[3] * p.X + h[4] * p.Y + h[5]) / w));
        return true;
    }

    /// <summary>
    /// Where the image's outer corners land. Pixel coordinates here, as in OpenCV, put a pixel's centre on the whole
    /// number, so an image of <paramref name="width"/> pixels spans -0.5 to width - 0.5: its edges, not the centres of
    /// its corner pixels, are the card's edges (half a reference pixel off, which grows with the card in the frame).
    /// </summary>
    public static Point2f[]? Corners(double[] h, int width, int height)
    {
        var refCorners = EdgeCorners(width, height);
        var result = new Point2f[4];
        for (int i = 0; i < 4; i++)
        {
            if (!TryProject(h, refCorners[i], out result[i]))
            {
                return null;
            }
        }

        return result;
    }

    /// <summary>The outer corners of an image in pixel coordinates: top left, top right, bottom right, bottom left.</summary>
    public static Point2f[] EdgeCorners(int width, int height) =>
        new[] { new Point2f(-0.5f, -0.5f), new Point2f(width - 0.5f, -0.5f), new Point2f(width - 0.5f, height - 0.5f), new Point2f(-0.5f, height - 0.5f) };

    /// <summary>Left-multiplies by a translation: the same mapping into a picture whose origin moved to (dx, dy).</summary>
    public static double[] Translated(double[] h, double dx, double dy)
    {
        var t = (double[])h.Clone();
        for (int c = 0; c < 3; c++)
        {
            t[c] += dx * h[6 + c];
            t[3 + c] += dy * h[6 + c];
        }

        return t;
    }

    /// <summary>
    /// Whether the outline is one a flat card can have in a camera frame: in front of the camera, convex, not
    /// mirrored, large enough to hold features, no side collapsed, and not tilted past about 75 degrees.
    /// </summary>
    public static bool IsPlausibleOutline(Point2f[]? corners, Size frame, double minArea)
    {
        if (corners == null)
        {
            return false;
        }

        double area = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            var c = corners[(i + 2) % 4];
            double cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            // Reference corners run clockwise on screen (y down), so every turn must be positive.
            if (cross <= 0)
            {
                return false;
            }

            area += a.X * b.Y - b.X * a.Y;
        }

        area = Math.Abs(area) / 2;
        if (area < minArea || area > 16.0 * frame.Width * frame.Height)
        {
            return false;
        }

        double Side(int i) => Distance(corners[i], corners[(i + 1) % 4]);
        double top = Side(0), right = Side(1), bottom = Side(2), left = Side(3);
        double minSide = Math.Min(Math.Min(top, bottom), Math.Min(left, right));
        if (minSide < 8)
        {
            return false;
        }

        return Ratio(top, bottom) < 4 && Ratio(left, right) < 4;
    }

    public static double Distance(Point2f a, Point2f b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    private static double Ratio(double a, double b) => Math.Max(a, b) / Math.Max(1e-6, Math.Min(a, b));
}
