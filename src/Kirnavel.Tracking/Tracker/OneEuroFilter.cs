namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// The One-Euro filter: a low-pass whose cut-off rises with speed, so a still value stops jittering while a
/// moving one follows with little lag.
/// </summary>
public sealed class OneEuroFilter
{
    private readonly double minCutoff;
    private readonly double beta;
    private readonly double derivativeCutoff;
    private double value;
    private double derivative;
    private double lastTime;
    private bool hasValue;

    public OneEuroFilter(double minCutoffHz, double beta, double derivativeCutoffHz = 1.0)
    {
        minCutoff = minCutoffHz;
        this.beta = beta;
        derivativeCutoff = derivativeCutoffHz;
    }

    public double Value => value;

    public void Reset() => hasValue = false;

    public double Filter(double x, double time)
    {
        if (!hasValue)
        {
            hasValue = true;
            value = x;
            derivative = 0;
            lastTime = time;
            return x;
        }

        double dt = time - lastTime;
        if (dt <= 1e-6)
        {
            dt = 1.0 / 30.0;
        }

        lastTime = time;
        double dx = (x - value) / dt;
        derivative += Alpha(derivativeCutoff, dt) * (dx - derivative);
        double cutoff = minCutoff + beta * Math.Abs(derivative);
        value += Alpha(cutoff, dt) * (x - value);
        return value;
    }

    /// <summary>Smoothing factor of a first-order low-pass with this cut-off over this time step.</summary>
    public static double Alpha(double cutoffHz, double dt)
    {
        double tau = 1.0 / (2 * Math.PI * cutoffHz);
        return 1.0 / (1.0 + tau / dt);
    }
}
