namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// Whether a homography is a camera's view of a flat rectangle of the card's aspect, for some lens: a webcam's
/// focal length is unknown until it is calibrated, so the check must not assume one. The homography from the
/// card's plane (in metres) to the frame, with the principal point moved to the origin, is K·[r1 r2 t] up to scale
/// for K = diag(f, f, 1); for the right f, K⁻¹ applied to its first two columns gives two orthogonal vectors of the
/// same length. False matches rarely give a homography that any focal length makes so.
/// </summary>
internal static class PlanarViewCheck
{
    /// <summary>How far from orthogonal (cosine) and from equal length (log of the ratio) a true view may be.</summary>
    public const double Tolerance = 0.1;

    /// <summary>Lenses from 120° to 20° of horizontal field of view.</summary>
    private const double WidestFov = 120, NarrowestFov = 20;
    private const int Steps = 60;

    public readonly record struct Fit(double Focal, double Score)
    {
        public bool IsPlausible => Score <= Tolerance;
    }

    /// <param name="h">Reference pixels to frame pixels, row-major.</param>
    public static Fit Judge(double[] h, int referenceWidth, int referenceHeight, double widthMetres, double heightMetres,
        double cx, double cy, int frameWidth)
    {
        // Plane metres -> reference pixels -> frame pixels -> centred on the principal point.
        double sx = referenceWidth / widthMetres, sy = referenceHeight / heightMetres;
        double g1x = (h[0] - cx * h[6]) * sx, g1y = (h[3] - cy * h[6]) * sx, g1z = h[6] * sx;
        double g2x = (h[1] - cx * h[7]) * sy, g2y = (h[4] - cy * h[7]) * sy, g2z = h[7] * sy;
        double fMin = frameWidth / 2.0 / Math.Tan(WidestFov * Math.PI / 360);
        double fMax = frameWidth / 2.0 / Math.Tan(NarrowestFov * Math.PI / 360);
        var best = new Fit(double.NaN, double.PositiveInfinity);
        for (int i = 0; i <= Steps; i++)
        {
            double f = fMin * Math.Pow(fMax / fMin, i / (double)Steps);
            double ax = g1x / f, ay = g1y / f, bx = g2x / f, by = g2y / f;
            double n1 = Math.Sqrt(ax * ax + ay * ay + g1z * g1z), n2 = Math.Sqrt(bx * bx + by * by + g2z * g2z);
            if (n1 <= 0 || n2 <= 0)
            {
                continue;
            }

            double cosine = Math.Abs(ax * bx + ay * by + g1z * g2z) / (n1 * n2);
            double score = Math.Max(cosine, Math.Abs(Math.Log(n1 / n2)));
            if (score < best.Score)
            {
                best = new Fit(f, score);
            }
        }

        return best;
    }
}
