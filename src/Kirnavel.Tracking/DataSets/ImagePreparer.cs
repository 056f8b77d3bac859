using OpenCvSharp;

namespace Kirnavel.Tracking.DataSets;

/// <summary>
/// Turns a picture into what features are computed on: grey, with the local mean removed and the local
/// contrast normalised. Flat areas all come out at the same middle level, so a colouring page painted in flat
/// colours keeps the look of its line art, and dim or bright light changes little.
/// </summary>
internal sealed class ImagePreparer : IDisposable
{
    /// <summary>Contrast (grey levels) below which an area is treated as flat: paper, paint, sensor noise.</summary>
    private const double ContrastFloor = 25.0;
    private const double OutputContrast = 48.0;
    private readonly Mat gray = new(), mean = new(), f = new(), meanF = new(), detail = new(), normalised = new();
    private readonly LocalContrast contrast = new(ContrastFloor, OutputContrast);

    public void Prepare(Mat image, Mat result)
    {
        LocalContrast.ToGray(image, gray);
        Cv2.Blur(gray, mean, new Size(15, 15));
        gray.ConvertTo(f, MatType.CV_32F);
        mean.ConvertTo(meanF, MatType.CV_32F);
        Cv2.Subtract(f, meanF, detail);
        contrast.Normalise(detail, normalised);
        normalised.ConvertTo(result, MatType.CV_8U, 1.0, 128.0);
    }

    public void Dispose()
    {
        foreach (var m in new[] { gray, mean, f, meanF, detail, normalised })
        {
            m.Dispose();
        }

        contrast.Dispose();
    }
}
