using OpenCvSharp;

namespace Kirnavel.Tracking.DataSets;

/// <summary>
/// Turns a picture into what features are computed on: grey, with the local mean removed and the local
/// contrast normalised. Flat areas all come out at the same middle level, so a colouring page painted in flat
/// colours keeps the look of its line art, and dim or bright light changes little. The contrast map is
/// computed at an eighth of the size; buffers are kept between frames because fresh ones cost more than the
/// arithmetic.
/// </summary>
internal sealed class ImagePreparer : IDisposable
{
    /// <summary>Contrast (grey levels) below which an area is treated as flat: paper, paint, sensor noise.</summary>
    private const double ContrastFloor = 25.0;
    private const double OutputContrast = 48.0;
    private readonly Mat gray = new(), mean = new(), f = new(), meanF = new(), detail = new(), squared = new();
    private readonly Mat blocks = new(), gain = new(), gainFull = new(), normalised = new();

    public void Prepare(Mat image, Mat result)
    {
        if (image.Channels() == 1)
        {
            image.CopyTo(gray);
        }
        else
        {
            Cv2.CvtColor(image, gray, image.Channels() == 4 ? ColorConversionCodes.BGRA2GRAY : ColorConversionCodes.BGR2GRAY);
        }

        Cv2.Blur(gray, mean, new Size(15, 15));
        gray.ConvertTo(f, MatType.CV_32F);
        mean.ConvertTo(meanF, MatType.CV_32F);
        Cv2.Subtract(f, meanF, detail);
        Cv2.Multiply(detail, detail, squared);
        var small = new Size(Math.Max(1, gray.Cols / 8), Math.Max(1, gray.Rows / 8));
        Cv2.Resize(squared, blocks, small, 0, 0, InterpolationFlags.Area);
        Cv2.Blur(blocks, blocks, new Size(5, 5));
        Cv2.Sqrt(blocks, blocks);
        Cv2.Add(blocks, Scalar.All(ContrastFloor), blocks);
        Cv2.Divide(OutputContrast, blocks, gain);
        Cv2.Resize(gain, gainFull, gray.Size(), 0, 0, InterpolationFlags.Linear);
        Cv2.Multiply(detail, gainFull, normalised);
        normalised.ConvertTo(result, MatType.CV_8U, 1.0, 128.0);
    }

    public void Dispose()
    {
        foreach (var m in new[] { gray, mean, f, meanF, detail, squared, blocks, gain, gainFull, normalised })
        {
            m.Dispose();
        }
    }
}
