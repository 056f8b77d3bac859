namespace Kirnavel.Tracking.Cameras;

/// <summary>
/// A hand held flat over the virtual desk, palm down: the middle of its palm over (X, Y) in desk centimetres, the
/// fingers pointing away from the user (+Y) when the angle is 0 and turned counter-clockwise by it, at a height above the table.
/// </summary>
public readonly record struct DeskHand(double X, double Y, double AngleDegrees = 0, double HeightCm = DeskHand.DefaultHeightCm)
{
    public const double DefaultHeightCm = 3;
    public const double MaxHeightCm = 20;

    /// <summary>How far the hand's shadow falls toward the user and to the right a centimetre of height, from a lamp behind the desk.</summary>
    public const double ShadowSlantX = 0.08, ShadowSlantY = -0.16;

    /// <summary>How dark the hand's shadow is where it is darkest (the share of light it takes).</summary>
    public const double ShadowOpacity = 0.38;

    /// <summary>Where the hand's shadow lies on the desk: the hand moved by its slant and laid flat on the table.</summary>
    public DeskHand Shadow => this with { X = X + ShadowSlantX * HeightCm, Y = Y + ShadowSlantY * HeightCm, HeightCm = 0 };

    /// <summary>The corners of <see cref="HandPicture"/> on the hand's plane in desk cm: top left, top right, bottom right, bottom left.</summary>
    public (double X, double Y)[] PictureCorners()
    {
        var h = PictureToPlane();
        return new[] { (0.0, 0.0), (HandPicture.Cols, 0.0), (HandPicture.Cols, HandPicture.Rows), (0.0, HandPicture.Rows) }
            .Select(p => (h[0] * p.Item1 + h[1] * p.Item2 + h[2], h[3] * p.Item1 + h[4] * p.Item2 + h[5]))
            .ToArray();
    }

    /// <summary>Picture pixels of <see cref="HandPicture"/> to points of the hand's own plane, in desk centimetres.</summary>
    internal double[] PictureToPlane()
    {
        double a = AngleDegrees * Math.PI / 180, c = Math.Cos(a), s = Math.Sin(a), px = 1 / HandPicture.PixelsPerCm;
        // Picture column u runs along the hand's +x from its left edge, row v down from its fingertips (hand −y).
        double lx = HandPicture.Left, ly = HandPicture.Front;
        return new[]
        {
            c * px, s * px, c * lx - s * ly + X,
            s * px, -c * px, s * lx + c * ly + Y,
            0, 0, 1,
        };
    }
}
