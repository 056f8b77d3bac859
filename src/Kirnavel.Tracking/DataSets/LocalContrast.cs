using OpenCvSharp;

namespace Kirnavel.Tracking.DataSets;

/// <summary>
/// The local-contrast steps the picture and line preparers share: a signal scaled so that every area comes out
/// about equally strong (its RMS over a neighbourhood brought to one level), while areas weaker than the floor stay
/// weak. The strength map is computed at an eighth of the size; buffers are kept between frames because fresh ones
/// cost more than the arithmetic.
/// </summary>
internal sealed class LocalContrast : IDisposable
{
    private readonly double floor;
    private readonly double output;
    private readonly Mat squared = new(), blocks = new(), gain = new(), gainFull = new();

    /// <param name="floor">Strength below which an area counts as flat (paper, paint, sensor noise).</param>
    /// <param name="output">The strength every area with more than the floor is brought near.</param>
    public LocalContrast(double floor, double output)
    {
        this.floor = floor;
        this.output = output;
    }

    /// <summary>Any picture (grey, BGR or BGRA) in grey.</summary>
    public static void ToGray(Mat image, Mat gray)
    {
        if (image.Channels() == 1)
        {
            image.CopyTo(gray);
        }
        else
        {
            Cv2.CvtColor(image, gray, image.Channels() == 4 ? ColorConversionCodes.BGRA2GRAY : ColorConversionCodes.BGR2GRAY);
        }
    }

    /// <summary>Multiplies a float signal by the gain that evens out its local strength; result may be signal.</summary>
    public void Normalise(Mat signal, Mat result)
    {
        Cv2.Multiply(signal, signal, squared);
        var small = new Size(Math.Max(1, signal.Cols / 8), Math.Max(1, signal.Rows / 8));
        Cv2.Resize(squared, blocks, small, 0, 0, InterpolationFlags.Area);
        Cv2.Blur(blocks, blocks, new Size(5, 5));
        Cv2.Sqrt(blocks, blocks);
        Cv2.Add(blocks, Scalar.All(floor), blocks);
        Cv2.Divide(output, blocks, gain);
        Cv2.Resize(gain, gainFull, signal.Size(), 0, 0, InterpolationFlags.Linear);
        Cv2.Multiply(signal, gainFull, result);
    }

    public void Dispose()
    {
        foreach (var m in new[] { squared, blocks, gain, gainFull })
        {
            m.Dispose();
        }
    }
}
