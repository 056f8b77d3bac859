using OpenCvSharp;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.MyCards;

/// <summary>
/// Finds a picture's main subject as a mask. A drawing on white paper: the inked shape and everything it encloses
/// (strokes joined over small gaps, then filled from the paper inwards). A photograph: OpenCV's GrabCut, seeded with a
/// frame around the centre as probable subject and the picture's edges as background. Either way the biggest piece is
/// kept with any piece at least a tenth its size, and its holes are filled.
/// </summary>
public static class SubjectCutter
{
    /// <summary>Pieces smaller than this share of the picture mean nothing was found.</summary>
    public const double MIN_SUBJECT_SHARE = 0.01;

    private const int GRABCUT_SIDE = 400;

    public sealed record Cut(SubjectKind Kind, Mat Mask, double Share) : IDisposable
    {
        public void Dispose() => Mask.Dispose();
    }

    /// <param name="bgr">The picture, 8-bit BGR.</param>
    public static Cut Find(Mat bgr)
    {
        var kind = IsDrawing(bgr) ? SubjectKind.Drawing : SubjectKind.Photo;
        using var raw = kind == SubjectKind.Drawing ? InkMask(bgr) : GrabCutMask(bgr);
        var mask = Tidy(raw);
        double share = Cv2.CountNonZero(mask) / (double)(mask.Rows * mask.Cols);
        return new Cut(kind, mask, share);
    }

    /// <summary>Paper round the edges: almost all of a band along the border is light and unsaturated.</summary>
    public static bool IsDrawing(Mat bgr)
    {
        using var hsv = bgr.CvtColor(ColorConversionCodes.BGR2HSV);
        int rows = hsv.Rows, cols = hsv.Cols;
        int band = Math.Max(2, Math.Min(rows, cols) / 25);
        var bytes = Bytes(hsv);
        long paper = 0, total = 0;
        for (int y = 0; y < rows; y += 2)
        {
            for (int x = 0; x < cols; x += 2)
            {
                if (y >= band && y < rows - band && x >= band && x < cols - band)
                {
                    continue;
                }

                int at = (y * cols + x) * 3;
                total++;
                if (bytes[at + 1] < 45 && bytes[at + 2] > 175)
                {
                    paper++;
                }
            }
        }

        return total > 0 && paper >= total * 0.85;
    }

    /// <summary>Ink: clearly darker than the paper or clearly coloured.</summary>
    private static Mat InkMask(Mat bgr)
    {
        using var gray = bgr.CvtColor(ColorConversionCodes.BGR2GRAY);
        using var hsv = bgr.CvtColor(ColorConversionCodes.BGR2HSV);
        var channels = hsv.Split();
        try
        {
            double paper = Percentile(gray, 0.9);
            using var dark = new Mat();
            Cv2.Threshold(gray, dark, Math.Max(0, paper - 60), 255, ThresholdTypes.BinaryInv);
            using var coloured = new Mat();
            Cv2.Threshold(channels[1], coloured, 70, 255, ThresholdTypes.Binary);
            var ink = new Mat();
            Cv2.BitwiseOr(dark, coloured, ink);
            // Strokes drawn by a child leave gaps; a closing of about 1 % of the picture joins them.
            int reach = Math.Max(3, Math.Min(bgr.Rows, bgr.Cols) / 100) | 1;
            using var kernel = Cv2.GetStructuringElement(MorphShapes.Ellipse, new Size(reach, reach));
            Cv2.MorphologyEx(ink, ink, MorphTypes.Close, kernel);
            return ink;
        }
        finally
        {
            foreach (var c in channels)
            {
                c.Dispose();
            }
        }
    }

    private static Mat GrabCutMask(Mat bgr)
    {
        double scale = Math.Min(1.0, GRABCUT_SIDE / (double)Math.Max(bgr.Rows, bgr.Cols));
        using var small = bgr.Resize(new Size(0, 0), scale, scale, InterpolationFlags.Area);
        using var labels = new Mat(small.Size(), MatType.CV_8UC1, Scalar.All((int)GrabCutClasses.BGD));
        // The frame round the centre is probably the subject, its middle surely so; the edges are background.
        int mx = small.Cols / 12, my = small.Rows / 12;
        labels[new Rect(mx, my, small.Cols - 2 * mx, small.Rows - 2 * my)].SetTo(Scalar.All((int)GrabCutClasses.PR_FGD));
        int cx = small.Cols * 2 / 5, cy = small.Rows * 2 / 5;
        labels[new Rect(cx, cy, small.Cols - 2 * cx, small.Rows - 2 * cy)].SetTo(Scalar.All((int)GrabCutClasses.FGD));
        using var bgModel = new Mat();
        using var fgModel = new Mat();
        Cv2.GrabCut(small, labels, new Rect(), bgModel, fgModel, 5, GrabCutModes.InitWithMask);
        using var fg = new Mat();
        using var pr = new Mat();
        Cv2.Compare(labels, (int)GrabCutClasses.FGD, fg, CmpTypes.EQ);
        Cv2.Compare(labels, (int)GrabCutClasses.PR_FGD, pr, CmpTypes.EQ);
        using var both = new Mat();
        Cv2.BitwiseOr(fg, pr, both);
        var full = new Mat();
        Cv2.Resize(both, full, bgr.Size(), 0, 0, InterpolationFlags.Linear);
        Cv2.Threshold(full, full, 127, 255, ThresholdTypes.Binary);
        return full;
    }

    /// <summary>The big pieces, with every hole filled: a drawn outline becomes the solid shape it encloses.</summary>
    private static Mat Tidy(Mat mask)
    {
        Cv2.FindContours(mask, out var contours, out _, RetrievalModes.External, ContourApproximationModes.ApproxSimple);
        var result = new Mat(mask.Size(), MatType.CV_8UC1, Scalar.All(0));
        if (contours.Length == 0)
        {
            return result;
        }

        var areas = contours.Select(c => Cv2.ContourArea(c)).ToArray();
        double biggest = areas.Max();
        var kept = contours.Where((_, i) => areas[i] >= biggest * 0.1).ToArray();
        Cv2.DrawContours(result, kept, -1, Scalar.All(255), thickness: -1);
        return result;
    }

    /// <summary>The picture with the subject kept and the rest made transparent, the edge softened by a few pixels.</summary>
    public static SKBitmap Cutout(SKBitmap picture, Mat mask, int soften)
    {
        using var soft = new Mat();
        Cv2.GaussianBlur(mask, soft, new Size(soften | 1, soften | 1), 0);
        var alpha = Bytes(soft);
        var rgba = picture.GetPixelSpan().ToArray();
        for (int i = 0; i < alpha.Length; i++)
        {
            rgba[i * 4 + 3] = alpha[i];
        }

        var cut = new SKBitmap(new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, cut.GetPixels(), rgba.Length);
        return cut;
    }

    /// <summary>The pixels of a continuous 8-bit matrix, row after row.</summary>
    public static byte[] Bytes(Mat mat)
    {
        using var continuous = mat.IsContinuous() ? null : mat.Clone();
        var source = continuous ?? mat;
        var bytes = new byte[source.Total() * source.ElemSize()];
        System.Runtime.InteropServices.Marshal.Copy(source.Data, bytes, 0, bytes.Length);
        return bytes;
    }

    private static double Percentile(Mat gray, double fraction)
    {
        using var hist = new Mat();
        Cv2.CalcHist(new[] { gray }, new[] { 0 }, null, hist, 1, new[] { 256 }, new[] { new Rangef(0, 256) });
        double total = gray.Rows * (double)gray.Cols, sum = 0;
        for (int v = 0; v < 256; v++)
        {
            sum += hist.At<float>(v);
            if (sum >= total * fraction)
            {
                return v;
            }
        }

        return 255;
    }
}
