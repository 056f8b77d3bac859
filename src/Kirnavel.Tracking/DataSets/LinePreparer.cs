using OpenCvSharp;

namespace Kirnavel.Tracking.DataSets;

/// <summary>
/// The line map of a picture: how much darker each pixel is than its surroundings once thin dark lines are
/// closed over (a black-hat), relative to that surrounding brightness. Flat paint of any colour comes out as
/// nothing, the printed lines come out nearly the same whether the area beside them is white or painted.
/// </summary>
internal sealed class LinePreparer : IDisposable
{
    /// <summary>Lines up to about this many pixels thick are kept; thicker dark areas count as paint.</summary>
    private const int KernelSize = 7;
    /// <summary>Line strength (RMS over an area) below which an area has no lines to speak of: wood grain, noise.</summary>
    private const double StrengthFloor = 12.0;
    private const double OutputStrength = 70.0;
    private readonly Mat gray = new(), closed = new(), dark = new(), darkF = new(), closedF = new(), relative = new();
    private readonly Mat kernel = Cv2.GetStructuringElement(MorphShapes.Ellipse, new Size(KernelSize, KernelSize));

    // Lines come out equally strong in sharp and soft frames: a blurred line is fainter but just as much a line.
    private readonly LocalContrast strength = new(StrengthFloor, OutputStrength);

    public void Prepare(Mat image, Mat result)
    {
        LocalContrast.ToGray(image, gray);
        Cv2.MorphologyEx(gray, closed, MorphTypes.Close, kernel);
        Cv2.Subtract(closed, gray, dark);
        dark.ConvertTo(darkF, MatType.CV_32F);
        closed.ConvertTo(closedF, MatType.CV_32F, 1, 24);
        Cv2.Divide(darkF, closedF, relative, 320);
        strength.Normalise(relative, relative);
        relative.ConvertTo(result, MatType.CV_8U);
        // Soft lines on both sides make a sharp reference and a blurred frame look alike.
        Cv2.GaussianBlur(result, result, new Size(0, 0), 1.4);
    }

    public void Dispose()
    {
        foreach (var m in new[] { gray, closed, dark, darkF, closedF, relative, kernel })
        {
            m.Dispose();
        }

        strength.Dispose();
    }
}
