namespace Kirnavel.Tracking.Cameras;

/// <summary>
/// The focal length of a camera from homographies of a flat card seen in several views (plane-based calibration,
/// for square pixels and a centred principal point): each view's homography makes the card's two axes
/// perpendicular and equally long only for the true focal length, which gives two linear equations in 1/f² a view.
/// A view straight on says nothing; the more a view is tilted, the more it counts.
/// </summary>
public static class FocalLength
{
    /// <summary>
    /// One view's equations (a·w + b = 0 with w = 1/f² in frame widths) from its homography (reference pixels to
    /// frame pixels, row by row) in a frame of the given size; the weight says how much the view tells.
    /// </summary>
    public static (double A1, double B1, double A2, double B2, double Weight) Equations(double[] h, int referenceWidth, int width, int height)
    {
        // Frame coordinates centred on the principal point and in frame widths; the card's plane in reference widths.
        double cx = width / 2.0, cy = height / 2.0, s = width, r = referenceWidth;
        var m = new double[9];
        for (int c = 0; c < 3; c++)
        {
            double scale = c < 2 ? r : 1;
            m[c] = (h[c] - cx * h[6 + c]) / s * scale;
            m[3 + c] = (h[3 + c] - cy * h[6 + c]) / s * scale;
            m[6 + c] = h[6 + c] * scale;
        }

        double norm = Math.Sqrt(m[0] * m[0] + m[3] * m[3] + m[6] * m[6] + m[1] * m[1] + m[4] * m[4] + m[7] * m[7]);
        for (int i = 0; i < 9; i++)
        {
            m[i] /= norm;
        }

        double a1 = m[0] * m[1] + m[3] * m[4], b1 = m[6] * m[7];
        double a2 = m[0] * m[0] + m[3] * m[3] - m[1] * m[1] - m[4] * m[4], b2 = m[6] * m[6] - m[7] * m[7];
        // Straight on, the perspective row is zero: both equations hold for any focal length.
        return (a1, b1, a2, b2, b1 * b1 + b2 * b2);
    }

    /// <summary>The focal length in pixels that fits the views best, or null when they do not tell it.</summary>
    public static double? Estimate(IReadOnlyList<(double A1, double B1, double A2, double B2, double Weight)> views, int width, double minWeight)
    {
        var informative = views.Where(v => v.Weight >= minWeight).ToList();
        var single = informative.Select(v => Solve(new[] { v }, width)).Where(f => f != null).Select(f => f!.Value).Order().ToList();
        if (single.Count < 3)
        {
            return null;
        }

        // The median view, then all views that agree with it to within 15 %: one mistracked view cannot pull it off.
        double median = single[single.Count / 2];
        var agreeing = informative.Where(v => Solve(new[] { v }, width) is { } f && Math.Abs(f - median) < 0.15 * median).ToList();
        return agreeing.Count >= 3 ? Solve(agreeing, width) : null;
    }

    private static double? Solve(IReadOnlyList<(double A1, double B1, double A2, double B2, double Weight)> views, int width)
    {
        double num = 0, den = 0;
        foreach (var v in views)
        {
            num += v.A1 * v.B1 + v.A2 * v.B2;
            den += v.A1 * v.A1 + v.A2 * v.A2;
        }

        double w = -num / den;
        return den > 0 && w > 0 ? width / Math.Sqrt(w) : null;
    }
}
