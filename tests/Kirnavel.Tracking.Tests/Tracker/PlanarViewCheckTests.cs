using Kirnavel.Tracking.Tracker;

namespace Kirnavel.Tracking.Tests.Tracker;

/// <summary>The check that tells a view of a flat card from a homography of false matches, whatever the lens.</summary>
public sealed class PlanarViewCheckTests
{
    private const int RefW = 400, RefH = 560;
    private const double W = 0.10, H = 0.14;

    [Theory]
    [InlineData(45, 0, 0)]
    [InlineData(45, 50, 30)]
    [InlineData(60, 30, 120)]
    [InlineData(75, 55, 200)]
    [InlineData(90, 45, 300)]
    [InlineData(90, 60, 10)]
    public void True_views_pass_through_any_lens(double fov, double tilt, double heading)
    {
        var h = View(fov, tilt, heading);
        var fit = PlanarViewCheck.Judge(h, RefW, RefH, W, H, 320, 240, 640);
        Assert.True(fit.IsPlausible, $"score {fit.Score:0.000}");
        if (tilt >= 30)
        {
            // A slanted view also tells the lens.
            double f = 320 / Math.Tan(fov * Math.PI / 360);
            Assert.InRange(fit.Focal, f * 0.85, f * 1.15);
        }
    }

    [Theory]
    [InlineData(0.35, 0, 0)] // sheared
    [InlineData(0, 0.6, 0)] // stretched to another aspect
    [InlineData(0.2, 0.3, 0.0009)] // skewed and bent
    public void Warped_outlines_fail(double shear, double stretch, double bend)
    {
        var h = View(60, 20, 40);
        // Distort in the reference's own pixels first: no flat card of this aspect looks like that.
        var distort = new[] { 1 + stretch, shear * RefW / RefH, 0, 0, 1, 0, bend, 0, 1 };
        var fit = PlanarViewCheck.Judge(Multiply(h, distort), RefW, RefH, W, H, 320, 240, 640);
        Assert.False(fit.IsPlausible, $"score {fit.Score:0.000}");
    }

    /// <summary>Reference pixels to frame pixels for a card 30 cm away, tilted about the camera's x axis after turning.</summary>
    private static double[] View(double fov, double tilt, double heading)
    {
        double f = 320 / Math.Tan(fov * Math.PI / 360), t = tilt * Math.PI / 180, a = heading * Math.PI / 180;
        double ca = Math.Cos(a), sa = Math.Sin(a), ct = Math.Cos(t), st = Math.Sin(t);
        // Columns of R for the card's x and y axes: turn in the plane, then tilt.
        double[] r1 = { ca, ct * sa, st * sa }, r2 = { -sa, ct * ca, st * ca };
        double[] tv = { 0, 0, 0.3 };
        double sx = W / RefW, sy = H / RefH, ox = -W / 2, oy = -H / 2;
        var g = new double[9];
        for (int row = 0; row < 3; row++)
        {
            double k0 = row == 0 ? f : 0, k1 = row == 1 ? f : 0, k2 = row == 0 ? 320 : row == 1 ? 240 : 1;
            double c1 = k0 * r1[0] + k1 * r1[1] + k2 * r1[2];
            double c2 = k0 * r2[0] + k1 * r2[1] + k2 * r2[2];
            double c3 = k0 * tv[0] + k1 * tv[1] + k2 * tv[2];
            g[row * 3] = c1 * sx;
            g[row * 3 + 1] = c2 * sy;
            g[row * 3 + 2] = c1 * ox + c2 * oy + c3;
        }

        return g;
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
}
