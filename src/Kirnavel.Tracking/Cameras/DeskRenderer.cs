using System.Runtime.CompilerServices;
using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Tracking.Cameras;

/// <summary>
/// Draws the virtual desk in software: a wooden table and the cards warped onto the frame by their projected
/// homographies, soft shadows under the cards, a hand held over them if there is one, uneven light, lens blur and
/// sensor noise, so that the tracker sees something close to a real camera picture.
/// </summary>
internal sealed class DeskRenderer : IDisposable
{
    /// <summary>The table's extent in desk centimetres and the resolution of the wood the tracker's frames show.</summary>
    public const double DeskLeft = -60, DeskRight = 160, DeskBottom = -50, DeskTop = 120, PixelsPerCm = 8;
    private static readonly Lazy<Mat> Wood = new(() => MakeWood(PixelsPerCm), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Scalar Floor = new(40, 45, 52);
    private readonly ConditionalWeakTable<Mat, Mat[]> pyramids = new();
    private readonly DeskSettings settings;
    private readonly Mat light;
    private long frameNumber;

    public DeskRenderer(DeskSettings settings)
    {
        this.settings = settings;
        light = MakeLight(settings.Width, settings.Height);
    }

    public void Render(Mat frame, DeskCameraPose pose, CameraIntrinsics k, IReadOnlyList<(DeskCard Info, Mat Art)> cards, DeskHand? hand = null)
    {
        var size = new Size(settings.Width, settings.Height);
        var plane = pose.PlaneHomography(k);
        var textureToDesk = new[] { 1 / PixelsPerCm, 0, DeskLeft, 0, -1 / PixelsPerCm, DeskTop, 0, 0, 1 };
        using (var h = Homography.ToMat(Homography.Multiply(plane, textureToDesk)))
        {
            Cv2.WarpPerspective(Wood.Value, frame, h, size, InterpolationFlags.Linear, BorderTypes.Constant, Floor);
        }

        foreach (var (info, art) in cards)
        {
            DrawShadow(frame, plane, info);
            DrawCard(frame, plane, info, art);
        }

        if (hand is { } held)
        {
            DrawHand(frame, pose, k, held);
        }

        Cv2.Multiply(frame, light, frame, settings.Brightness / 200.0);
        if (settings.BlurSigma > 0)
        {
            Cv2.GaussianBlur(frame, frame, new Size(0, 0), settings.BlurSigma);
        }

        if (settings.NoiseSigma > 0)
        {
            using var noise = new Mat(size, MatType.CV_8UC3);
            Cv2.SetTheRNG((ulong)(settings.Seed * 1_000_003L + Interlocked.Increment(ref frameNumber)));
            Cv2.Randn(noise, Scalar.All(128), Scalar.All(settings.NoiseSigma));
            Cv2.AddWeighted(frame, 1, noise, 1, -128, frame);
        }
    }

    /// <summary>Art pixels to frame pixels: the card's placement on the desk, then the desk plane's homography.</summary>
    public static double[] CardHomography(double[] plane, DeskCard card, int artWidth, int artHeight)
    {
        double a = card.AngleDegrees * Math.PI / 180, c = Math.Cos(a), s = Math.Sin(a);
        double sx = card.WidthCm / artWidth, sy = -card.HeightCm / artHeight;
        double ox = -card.WidthCm / 2, oy = card.HeightCm / 2;
        // Local card point (ox + u·sx, oy + v·sy), turned by the angle and moved to the card's centre.
        var artToDesk = new[]
        {
            c * sx, -s * sy, c * ox - s * oy + card.X,
            s * sx, c * sy, s * ox + c * oy + card.Y,
            0, 0, 1,
        };
        return Homography.Multiply(plane, artToDesk);
    }

    /// <summary>Hand picture pixels to frame pixels: the hand lies in a plane parallel to the desk at its height.</summary>
    public static double[] HandHomography(DeskCameraPose pose, CameraIntrinsics k, DeskHand hand) =>
        Homography.Multiply(pose.PlaneHomography(k, hand.HeightCm), hand.PictureToPlane());

    /// <summary>Hand picture pixels to frame pixels of its shadow on the desk, cast by a lamp behind the desk.</summary>
    public static double[] HandShadowHomography(DeskCameraPose pose, CameraIntrinsics k, DeskHand hand) =>
        Homography.Multiply(pose.PlaneHomography(k), hand.Shadow.PictureToPlane());

    /// <summary>
    /// The share of a card's outline in the picture that the cards lying on it and the hand hide, measured on masks
    /// drawn at twice the frame's scale over the card's whole outline (also where it runs off the frame).
    /// </summary>
    public static double CoveredShare(DeskCameraPose pose, CameraIntrinsics k, DeskCard card, IEnumerable<DeskCard> above, DeskHand? hand)
    {
        const double scale = 2;
        var plane = pose.PlaneHomography(k);
        var corners = Project(CardHomography(plane, card, 1, 1), UnitSquare);
        if (corners == null)
        {
            return 0;
        }

        var up = new[] { scale, 0, 0, 0, scale, 0, 0, 0, 1 };
        var scaled = corners.Select(p => new Point2f((float)(p.X * scale), (float)(p.Y * scale))).ToArray();
        int x0 = (int)Math.Floor(scaled.Min(c => c.X)) - 1, y0 = (int)Math.Floor(scaled.Min(c => c.Y)) - 1;
        var roi = new Rect(x0, y0, (int)Math.Ceiling(scaled.Max(c => c.X)) + 1 - x0, (int)Math.Ceiling(scaled.Max(c => c.Y)) + 1 - y0);
        if ((long)roi.Width * roi.Height > 40_000_000)
        {
            throw new InvalidOperationException($"The card '{card.Name}' is too close to the camera to measure what covers it.");
        }

        var origin = new Point2f(roi.X, roi.Y);
        using var cardMask = new Mat(roi.Size, MatType.CV_8UC1, Scalar.All(0));
        FillOutline(cardMask, scaled, origin);
        using var cover = new Mat(roi.Size, MatType.CV_8UC1, Scalar.All(0));
        foreach (var other in above)
        {
            if (Project(CardHomography(Homography.Multiply(up, plane), other, 1, 1), UnitSquare) is { } outline)
            {
                FillOutline(cover, outline, origin);
            }
        }

        if (hand is { } held && Place(Homography.Translated(Homography.Multiply(up, HandHomography(pose, k, held)), -roi.X, -roi.Y), roi.Size) is { } place)
        {
            using var warped = Warp(HandPicture.Bgra, place);
            using var alpha = new Mat();
            Cv2.ExtractChannel(warped, alpha, 3);
            using var solid = alpha.GreaterThan(127).ToMat();
            using var under = new Mat(cover, place.Roi);
            Cv2.BitwiseOr(under, solid, under);
        }

        using var hidden = new Mat();
        Cv2.BitwiseAnd(cardMask, cover, hidden);
        int all = Cv2.CountNonZero(cardMask);
        return all == 0 ? 0 : Cv2.CountNonZero(hidden) / (double)all;
    }

    private static readonly Point2f[] UnitSquare = { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };

    private static void FillOutline(Mat mask, Point2f[] outline, Point2f origin) =>
        Cv2.FillConvexPoly(mask, outline.Select(p => new Point((int)Math.Round(p.X - origin.X), (int)Math.Round(p.Y - origin.Y))).ToArray(), Scalar.All(255));

    public static Point2f[]? Project(double[] h, Point2f[] points)
    {
        var result = new Point2f[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            if (!Homography.TryProject(h, points[i], out result[i]))
            {
                return null;
            }
        }

        return result;
    }

    public void Dispose() => light.Dispose();

    private void DrawCard(Mat frame, double[] plane, DeskCard info, Mat art)
    {
        var baseH = CardHomography(plane, info, art.Cols, art.Rows);
        var corners = Project(baseH, new[] { new Point2f(0, 0), new Point2f(art.Cols, 0), new Point2f(art.Cols, art.Rows), new Point2f(0, art.Rows) });
        if (corners == null)
        {
            return;
        }

        var roi = Bounds(corners, frame.Size(), 2);
        if (roi.Width <= 0 || roi.Height <= 0)
        {
            return;
        }

        // Sample from a pyramid level near the projected size, as a lens would average, instead of aliasing.
        double projected = Math.Max(Homography.Distance(corners[0], corners[1]), Homography.Distance(corners[1], corners[2]) * art.Cols / (double)art.Rows);
        var levels = pyramids.GetValue(art, BuildPyramid);
        int level = 0, artCols = art.Cols;
        while (level + 1 < levels.Length && artCols / Math.Pow(2, level + 1) >= projected * 1.2)
        {
            level++;
        }

        var source = levels[level];
        // Card coordinates run from the art's edge (0) to its far edge (Cols); the warp samples pixel centres, and
        // a pyramid level's pixel j is centred on the art's pixel 2^level * j, half an art pixel in from its edge.
        var scaleBack = new[] { (double)art.Cols / source.Cols, 0, 0.5, 0, (double)art.Rows / source.Rows, 0.5, 0, 0, 1 };
        var h = Homography.Translated(Homography.Multiply(baseH, scaleBack), -roi.X, -roi.Y);
        using var hMat = Homography.ToMat(h);
        using var warped = new Mat();
        Cv2.WarpPerspective(source, warped, hMat, roi.Size, InterpolationFlags.Linear, BorderTypes.Replicate);
        using var mask = new Mat(roi.Size, MatType.CV_8UC1, Scalar.All(0));
        Cv2.FillConvexPoly(mask, corners.Select(p => new Point((int)Math.Round((p.X - roi.X) * 16), (int)Math.Round((p.Y - roi.Y) * 16))).ToArray(),
            Scalar.All(255), LineTypes.AntiAlias, 4);
        using var target = new Mat(frame, roi);
        warped.CopyTo(target, mask);
    }

    /// <summary>The hand's soft shadow on the desk and the cards, then the hand over them, blended by its outline.</summary>
    private static void DrawHand(Mat frame, DeskCameraPose pose, CameraIntrinsics k, DeskHand hand)
    {
        if (Place(HandShadowHomography(pose, k, hand), frame.Size()) is { } shadow)
        {
            using var shade = Warp(HandPicture.Shadow, shadow);
            using var keep = new Mat();
            shade.ConvertTo(keep, MatType.CV_32FC1, -DeskHand.ShadowOpacity / 255.0, 1);
            using var keep3 = new Mat();
            Cv2.Merge(new[] { keep, keep, keep }, keep3);
            using var target = new Mat(frame, shadow.Roi);
            using var lit = new Mat();
            target.ConvertTo(lit, MatType.CV_32FC3);
            Cv2.Multiply(lit, keep3, lit);
            lit.ConvertTo(target, MatType.CV_8UC3);
        }

        if (Place(HandHomography(pose, k, hand), frame.Size()) is not { } drawn)
        {
            return;
        }

        using var warped = Warp(HandPicture.Bgra, drawn);
        using var alpha = new Mat();
        Cv2.ExtractChannel(warped, alpha, 3);
        using var weight = new Mat();
        alpha.ConvertTo(weight, MatType.CV_32FC1, 1 / 255.0);
        using var rest = new Mat();
        weight.ConvertTo(rest, MatType.CV_32FC1, -1, 1);
        using var colour = new Mat();
        Cv2.CvtColor(warped, colour, ColorConversionCodes.BGRA2BGR);
        using var under = new Mat(frame, drawn.Roi);
        using var blended = new Mat();
        Cv2.BlendLinear(colour, under, weight, rest, blended);
        blended.CopyTo(under);
    }

    /// <summary>
    /// Where the hand's picture lands in the frame through a homography: only the part at least a centimetre in front
    /// of the camera (a forearm reaching past the camera would otherwise be drawn folded back into the picture), as
    /// the frame region it covers, the homography into that region and the outline of the part there. Null when none of it shows.
    /// </summary>
    private static HandPlacement? Place(double[] h, Size frame)
    {
        const double nearest = 1;
        var rectangle = new[] { new Point2f(0, 0), new Point2f(HandPicture.Cols, 0), new Point2f(HandPicture.Cols, HandPicture.Rows), new Point2f(0, HandPicture.Rows) };
        double Depth(Point2f p) => h[6] * p.X + h[7] * p.Y + h[8];
        var kept = new List<Point2f>();
        for (int i = 0; i < 4; i++)
        {
            Point2f a = rectangle[i], b = rectangle[(i + 1) % 4];
            double da = Depth(a), db = Depth(b);
            if (da >= nearest)
            {
                kept.Add(a);
            }

            if (da >= nearest != db >= nearest)
            {
                float t = (float)((nearest - da) / (db - da));
                kept.Add(new Point2f(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t));
            }
        }

        if (kept.Count < 3 || Project(h, kept.ToArray()) is not { } outline || Bounds(outline, frame, 2) is not { Width: > 0, Height: > 0 } roi)
        {
            return null;
        }

        // Far beyond the frame an outline's points would not fit the fixed-point drawing; the region is what counts.
        var local = outline.Select(p => new Point((int)Math.Round(Math.Clamp(p.X - roi.X, -1e5, 1e5) * 16), (int)Math.Round(Math.Clamp(p.Y - roi.Y, -1e5, 1e5) * 16))).ToArray();
        return new HandPlacement(Homography.Translated(h, -roi.X, -roi.Y), roi, local);
    }

    /// <summary>The hand's picture (colour or shadow) warped into its region, nothing outside the part that shows.</summary>
    private static Mat Warp(Mat picture, HandPlacement place)
    {
        using var hMat = Homography.ToMat(place.H);
        var warped = new Mat();
        Cv2.WarpPerspective(picture, warped, hMat, place.Roi.Size, InterpolationFlags.Linear, BorderTypes.Constant, Scalar.All(0));
        using var shows = new Mat(place.Roi.Size, MatType.CV_8UC1, Scalar.All(0));
        Cv2.FillPoly(shows, new[] { place.Outline }, Scalar.All(255), LineTypes.AntiAlias, 4);
        if (picture.Channels() == 1)
        {
            Cv2.Min(warped, shows, warped);
            return warped;
        }

        using var alpha = new Mat();
        Cv2.ExtractChannel(warped, alpha, 3);
        Cv2.Min(alpha, shows, alpha);
        Cv2.InsertChannel(alpha, warped, 3);
        return warped;
    }

    private sealed record HandPlacement(double[] H, Rect Roi, Point[] Outline);

    private static void DrawShadow(Mat frame, double[] plane, DeskCard info)
    {
        // The card's outline a little larger and offset toward the user, as from a lamp behind the desk.
        var shadowCard = info with { X = info.X + 0.25, Y = info.Y - 0.35, WidthCm = info.WidthCm + 0.4, HeightCm = info.HeightCm + 0.4 };
        var h = CardHomography(plane, shadowCard, 1, 1);
        var corners = Project(h, new[] { new Point2f(0, 0), new Point2f(1, 0), new Point2f(1, 1), new Point2f(0, 1) });
        if (corners == null)
        {
            return;
        }

        double blur = Math.Max(1.0, Homography.Distance(corners[0], corners[1]) / Math.Max(1, shadowCard.WidthCm) * 0.3);
        var roi = Bounds(corners, frame.Size(), (int)Math.Ceiling(blur * 3) + 1);
        if (roi.Width <= 0 || roi.Height <= 0)
        {
            return;
        }

        using var mask = new Mat(roi.Size, MatType.CV_8UC1, Scalar.All(0));
        Cv2.FillConvexPoly(mask, corners.Select(p => new Point((int)Math.Round(p.X - roi.X), (int)Math.Round(p.Y - roi.Y))).ToArray(), Scalar.All(90), LineTypes.AntiAlias);
        Cv2.GaussianBlur(mask, mask, new Size(0, 0), blur);
        using var keep = new Mat();
        Cv2.Subtract(new Scalar(255), mask, keep);
        using var keep3 = new Mat();
        Cv2.Merge(new[] { keep, keep, keep }, keep3);
        using var target = new Mat(frame, roi);
        Cv2.Multiply(target, keep3, target, 1 / 255.0);
    }

    private static Mat[] BuildPyramid(Mat art)
    {
        var levels = new List<Mat> { art };
        int cols = art.Cols, rows = art.Rows;
        while (cols > 64 && rows > 64)
        {
            var next = new Mat();
            Cv2.PyrDown(levels[^1], next);
            levels.Add(next);
            cols = next.Cols;
            rows = next.Rows;
        }

        return levels.ToArray();
    }

    private static Rect Bounds(Point2f[] corners, Size size, int pad)
    {
        int x0 = Math.Clamp((int)Math.Floor(corners.Min(c => c.X)) - pad, 0, size.Width);
        int y0 = Math.Clamp((int)Math.Floor(corners.Min(c => c.Y)) - pad, 0, size.Height);
        int x1 = Math.Clamp((int)Math.Ceiling(corners.Max(c => c.X)) + pad, 0, size.Width);
        int y1 = Math.Clamp((int)Math.Ceiling(corners.Max(c => c.Y)) + pad, 0, size.Height);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Light falling off toward the corners, 200 meaning unchanged (the multiply divides by 200).</summary>
    private static Mat MakeLight(int width, int height)
    {
        var values = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                double nx = (x - width * 0.45) / (width * 0.5), ny = (y - height * 0.4) / (height * 0.5);
                double l = 1.02 - 0.2 * (nx * nx + ny * ny) / 2;
                byte v = (byte)Math.Clamp(200 * l, 0, 255);
                int i = (y * width + x) * 3;
                values[i] = values[i + 1] = values[i + 2] = v;
            }
        }

        return MatBytes.FromArray(height, width, MatType.CV_8UC3, values);
    }

    /// <summary>
    /// Planks of wood with grain running along X, from seeded noise so every desk looks the same; the pattern is
    /// laid out in centimetres, so a finer picture (for a sharp screen) shows the same desk as the tracker's.
    /// </summary>
    public static Mat MakeWood(double pixelsPerCm)
    {
        int w = (int)((DeskRight - DeskLeft) * pixelsPerCm), h = (int)((DeskTop - DeskBottom) * pixelsPerCm);
        // Noise cells and line widths are counted in pixels of the tracker's resolution.
        int baseW = (int)((DeskRight - DeskLeft) * PixelsPerCm), baseH = (int)((DeskTop - DeskBottom) * PixelsPerCm);
        double toBase = PixelsPerCm / pixelsPerCm;
        var random = new Random(7);
        var coarse = Noise(random, baseW / 48, baseH / 48, w, h);
        var grain = Noise(random, baseW / 64, baseH / 2, w, h);
        var fine = Noise(random, baseW / 4, baseH / 2, w, h);
        // Finer than the tracker's frames can show: thin streaks of grain, for a desk drawn on a large screen.
        var streaks = pixelsPerCm > PixelsPerCm ? Noise(new Random(11), baseW / 6, (int)(h * 0.6), w, h) : null;
        var pixels = new byte[w * h * 3];
        double plank = 18 * pixelsPerCm, seam = 2.5 / toBase;
        for (int y = 0; y < h; y++)
        {
            int plankIndex = (int)(y / plank);
            double plankShade = 0.9 + 0.1 * ((plankIndex * 7919 % 13) / 13.0);
            double inPlank = y % plank;
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                double rings = 0.5 + 0.5 * Math.Sin(y * toBase * 0.09 + plankIndex * 1.7 + 9 * coarse[i] + 2.5 * grain[i]);
                double t = Math.Clamp(0.55 * rings + 0.3 * grain[i] + 0.15 * fine[i], 0, 1) * plankShade;
                if (streaks != null)
                {
                    t = Math.Clamp(t * (1 + 0.35 * (streaks[i] - 0.5)), 0, 1);
                }

                if (inPlank < seam || inPlank > plank - seam)
                {
                    t *= 0.55;
                }

                // Between dark and light oak, BGR.
                pixels[i * 3] = (byte)(48 + 52 * t);
                pixels[i * 3 + 1] = (byte)(84 + 70 * t);
                pixels[i * 3 + 2] = (byte)(128 + 76 * t);
            }
        }

        return MatBytes.FromArray(h, w, MatType.CV_8UC3, pixels);
    }

    private static float[] Noise(Random random, int cols, int rows, int width, int height)
    {
        cols = Math.Max(2, cols);
        rows = Math.Max(2, rows);
        var small = new float[cols * rows];
        for (int i = 0; i < small.Length; i++)
        {
            small[i] = (float)random.NextDouble();
        }

        using var smallMat = new Mat(rows, cols, MatType.CV_32FC1);
        System.Runtime.InteropServices.Marshal.Copy(small, 0, smallMat.Data, small.Length);
        using var big = new Mat();
        Cv2.Resize(smallMat, big, new Size(width, height), 0, 0, InterpolationFlags.Cubic);
        var result = new float[width * height];
        System.Runtime.InteropServices.Marshal.Copy(big.Data, result, 0, result.Length);
        return result;
    }
}
