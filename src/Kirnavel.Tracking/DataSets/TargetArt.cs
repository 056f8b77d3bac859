using OpenCvSharp;

namespace Kirnavel.Tracking.DataSets;

/// <summary>
/// One printed card as the content builder hands it to <see cref="DataSetWriter"/>: its name, its printed
/// size in metres and its art as RGBA pixels (row 0 at the top).
/// </summary>
public sealed class TargetArt
{
    public TargetArt(string name, float widthMetres, float heightMetres, int pixelWidth, int pixelHeight, byte[] rgba)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Any(c => char.IsControl(c) || c == '"' || c == '<' || c == '>' || c == '&'))
        {
            throw new ArgumentException($"'{name}' is not a usable target name.", nameof(name));
        }

        if (!(widthMetres > 0) || !(heightMetres > 0) || float.IsInfinity(widthMetres) || float.IsInfinity(heightMetres))
        {
            throw new ArgumentException($"Target '{name}' needs a positive printed size.");
        }

        if (pixelWidth < 16 || pixelHeight < 16 || rgba.Length != pixelWidth * pixelHeight * 4)
        {
            throw new ArgumentException($"Target '{name}' needs RGBA art of at least 16x16 pixels.");
        }

        Name = name;
        WidthMetres = widthMetres;
        HeightMetres = heightMetres;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        Rgba = rgba;
    }

    public string Name { get; }

    public float WidthMetres { get; }

    public float HeightMetres { get; }

    public int PixelWidth { get; }

    public int PixelHeight { get; }

    public byte[] Rgba { get; }

    /// <summary>Art from a PNG (or any image OpenCV reads); throws <see cref="InvalidDataException"/> when unreadable.</summary>
    public static TargetArt FromPng(string name, float widthMetres, float heightMetres, byte[] png)
    {
        using var decoded = Cv2.ImDecode(png, ImreadModes.Color);
        if (decoded.Empty())
        {
            throw new InvalidDataException($"The art of target '{name}' is not a readable image.");
        }

        return FromBgr(name, widthMetres, heightMetres, decoded);
    }

    /// <summary>Art from an 8-bit BGR (or grey) OpenCV image.</summary>
    public static TargetArt FromBgr(string name, float widthMetres, float heightMetres, Mat image)
    {
        using var rgba = new Mat();
        var code = image.Channels() == 1 ? ColorConversionCodes.GRAY2RGBA : ColorConversionCodes.BGR2RGBA;
        Cv2.CvtColor(image, rgba, code);
        return new TargetArt(name, widthMetres, heightMetres, rgba.Cols, rgba.Rows, MatBytes.ToArray(rgba));
    }

    /// <summary>The art as an 8-bit BGR image (a new Mat the caller disposes).</summary>
    public Mat ToBgr()
    {
        using var rgba = MatBytes.FromArray(PixelHeight, PixelWidth, MatType.CV_8UC4, Rgba);
        var bgr = new Mat();
        Cv2.CvtColor(rgba, bgr, ColorConversionCodes.RGBA2BGR);
        return bgr;
    }
}
