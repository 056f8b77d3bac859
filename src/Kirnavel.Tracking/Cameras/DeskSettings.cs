namespace Kirnavel.Tracking.Cameras;

/// <summary>How the virtual desk's camera looks: frame size, field of view and the imperfections of a real camera.</summary>
public sealed class DeskSettings
{
    public int Width { get; init; } = 640;

    public int Height { get; init; } = 480;

    public double HorizontalFovDegrees { get; init; } = 60;

    /// <summary>Standard deviation of the sensor noise in grey levels.</summary>
    public double NoiseSigma { get; set; } = 2.5;

    /// <summary>Gaussian blur of the lens in pixels (0: none).</summary>
    public double BlurSigma { get; set; } = 0.7;

    /// <summary>Overall light: 1 normal, below dim, above bright.</summary>
    public double Brightness { get; set; } = 1.0;

    /// <summary>Seed of the noise, so a rendered sequence can be repeated exactly.</summary>
    public int Seed { get; init; } = 1;
}
