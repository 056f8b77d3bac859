using System.Globalization;
using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Tracking.Cameras;

/// <summary>
/// A table with the active product's printed cards on it, seen by a pinhole camera the user moves. The cards'
/// art comes from the dataset's stored images; cards can be placed, turned and painted, and a hand can be held over
/// them and moved. Safe to change from the main thread while a worker renders.
/// </summary>
public sealed class VirtualDesk : IDisposable
{
    /// <summary>Spacing of the initial layout, wide enough that the camera starts with only the first card in view.</summary>
    private const double LayoutSpacingX = 28;
    private const double LayoutSpacingY = 32;
    private const int LayoutColumns = 4;
    private readonly object gate = new();
    /// <summary>Card pictures read by a view someone still holds (or by the frame being rendered), with how many hold each.</summary>
    private readonly Dictionary<Mat, int> held = new();
    /// <summary>Pictures no card shows any more that a view still holds; released with the last such view.</summary>
    private readonly HashSet<Mat> retired = new();
    private readonly Dictionary<string, CardState> cards = new(StringComparer.Ordinal);
    private readonly List<string> order = new();
    private readonly DeskRenderer renderer;
    // A child holds the camera in front of the first card, looking down at it at a slant, so the models show their faces.
    private DeskCameraPose camera = new(0, -18, 26, 35, 0);
    private DeskView? lastView;
    private HandMotion? hand;

    public VirtualDesk(DeskSettings? settings = null)
    {
        Settings = settings ?? new DeskSettings();
        Intrinsics = CameraIntrinsics.FromFieldOfView(Settings.Width, Settings.Height, Settings.HorizontalFovDegrees);
        renderer = new DeskRenderer(Settings);
    }

    public DeskSettings Settings { get; }

    /// <summary>The table's extent in desk centimetres: left, right, bottom (toward the user) and top edges.</summary>
    public static (double Left, double Right, double Bottom, double Top) Table =>
        (DeskRenderer.DeskLeft, DeskRenderer.DeskRight, DeskRenderer.DeskBottom, DeskRenderer.DeskTop);

    /// <summary>The hand over the desk where it comes to rest (at the end of a move), or null when there is none.</summary>
    public DeskHand? Hand
    {
        get
        {
            lock (gate)
            {
                return hand?.To;
            }
        }
    }

    /// <summary>
    /// The view of the frame rendered last (null before the first, or once taken); the desk holds it until the next
    /// frame replaces it.
    /// </summary>
    public DeskView? LastView
    {
        get
        {
            lock (gate)
            {
                return lastView;
            }
        }
    }

    public CameraIntrinsics Intrinsics { get; }

    public DeskCameraPose Camera
    {
        get
        {
            lock (gate)
            {
                return camera;
            }
        }
    }

    /// <summary>The cards on the desk now (those of the active targets), in layout order.</summary>
    public IReadOnlyList<DeskCard> Cards
    {
        get
        {
            lock (gate)
            {
                return order.Select(n => cards[n]).Where(c => c.Art != null).Select(c => c.Info).ToList();
            }
        }
    }

    /// <summary>Lays out these targets' cards (those already known keep their place and paint); cards of other targets leave the desk.</summary>
    public void ShowTargets(IEnumerable<ImageTarget> targets)
    {
        lock (gate)
        {
            var list = targets.ToList();
            foreach (var state in cards.Values)
            {
                Retire(state.Art, state.Original, state.Lines);
                state.Art = null;
                state.Original = null;
                state.Lines = null;
            }

            for (int slot = 0; slot < list.Count; slot++)
            {
                var t = list[slot];
                if (!cards.TryGetValue(t.Name, out var state))
                {
                    state = new CardState(t.Name);
                    cards[t.Name] = state;
                }

                // A card's own place in the list, so cards placed by hand before the layout (a script, a test) do
                // not push the others along, whichever comes first.
                if (!state.Placed)
                {
                    state.X = slot % LayoutColumns * LayoutSpacingX;
                    state.Y = slot / LayoutColumns * LayoutSpacingY;
                    state.Placed = true;
                }

                if (!order.Contains(t.Name))
                {
                    order.Add(t.Name);
                }

                state.WidthCm = t.WidthMetres * 100;
                state.HeightCm = t.HeightMetres * 100;
                var art = t.CopyArt();
                state.Original = art.Clone();
                state.Lines = LinesOf(art);
                foreach (var stroke in state.Strokes)
                {
                    PaintArt(art, state.Original, state.Lines, stroke);
                }

                state.Art = art;
            }
        }
    }

    /// <summary>Puts a card with its centre at (x, y) cm, turned counter-clockwise by the angle; remembered for a card not yet on the desk.</summary>
    public void PlaceCard(string name, double xCm, double yCm, double angleDegrees)
    {
        lock (gate)
        {
            var state = StateOf(name);
            state.X = xCm;
            state.Y = yCm;
            state.Angle = angleDegrees;
            state.Placed = true;
        }
    }

    /// <summary>Holds a hand over the desk, or takes it away (null); a move it was making stops.</summary>
    public void PlaceHand(DeskHand? placed)
    {
        if (placed is { } h && (double.IsNaN(h.HeightCm) || h.HeightCm < 0 || h.HeightCm > DeskHand.MaxHeightCm))
        {
            throw new ArgumentException($"A hand is held 0 to {DeskHand.MaxHeightCm} cm above the desk, not {h.HeightCm} cm.");
        }

        lock (gate)
        {
            hand = placed.HasValue ? new HandMotion(placed.Value, placed.Value, 0, 0) : null;
        }
    }

    /// <summary>
    /// Moves the hand in a straight line from where it is at <paramref name="startTime"/> to the desk point (x, y) cm
    /// over <paramref name="seconds"/>, on the clock of the times frames are rendered at.
    /// </summary>
    public void MoveHand(double xCm, double yCm, double startTime, double seconds)
    {
        lock (gate)
        {
            if (hand is not { } motion)
            {
                throw new InvalidOperationException("There is no hand over the desk to move: put one there first.");
            }

            var here = motion.At(startTime);
            hand = new HandMotion(here, here with { X = xCm, Y = yCm }, startTime, Math.Max(0, seconds));
        }
    }

    /// <summary>Where the hand is at a time of the rendering clock, or null when there is none.</summary>
    public DeskHand? HandAt(double time)
    {
        lock (gate)
        {
            return hand?.At(time);
        }
    }

    /// <summary>
    /// The share of a card's outline in the picture that the cards lying on it and the hand (where it comes to rest)
    /// hide from the camera now: 0 uncovered, 1 hidden.
    /// </summary>
    public double CoveredShare(string name)
    {
        lock (gate)
        {
            if (!cards.TryGetValue(name, out var state) || state.Art == null)
            {
                throw new KeyNotFoundException($"There is no card '{name}' on the desk.");
            }

            var above = order.SkipWhile(n => n != name).Skip(1).Select(n => cards[n]).Where(c => c.Art != null).Select(c => c.Info);
            return DeskRenderer.CoveredShare(camera, Intrinsics, state.Info, above.ToList(), hand?.To);
        }
    }

    public void SetCamera(double xCm, double yCm, double heightCm, double pitchDegrees, double yawDegrees)
    {
        lock (gate)
        {
            camera = new DeskCameraPose(xCm, yCm, heightCm, pitchDegrees, yawDegrees).Clamped();
        }
    }

    public void SetCamera(DeskCameraPose pose) => SetCamera(pose.X, pose.Y, pose.Height, pose.PitchDegrees, pose.YawDegrees);

    /// <summary>
    /// Paints a flat-colour disc on a card the way a child colours in: the disc stops at the page's printed lines
    /// (it fills the part of the area around the centre that the disc covers), and the ink tints the printed paper
    /// like a felt pen, so the black lines stay; painting again over an area gives it the new colour. (u, v) is the centre from the art's top left (0 to 1 across and
    /// down), the radius a fraction of the card's width, the colour "#rrggbb" or a colour name.
    /// </summary>
    public void Paint(string name, double u, double v, double radius, string colour)
    {
        var stroke = new Stroke(u, v, radius, ParseColour(colour));
        lock (gate)
        {
            var state = StateOf(name);
            state.Strokes.Add(stroke);
            if (state.Art != null)
            {
                // A new picture rather than drawing into the old one, which a frame being rendered may still read.
                var art = state.Art.Clone();
                PaintArt(art, state.Original!, state.Lines!, stroke);
                Retire(state.Art);
                state.Art = art;
            }
        }
    }

    /// <summary>The card's corners in frame pixels (top left, top right, bottom right, bottom left of its art), or null when behind the camera.</summary>
    public Point2f[]? ProjectCardCorners(string name)
    {
        lock (gate)
        {
            if (!cards.TryGetValue(name, out var state) || state.Art == null)
            {
                return null;
            }

            var h = DeskRenderer.CardHomography(camera.PlaneHomography(Intrinsics), state.Info, state.Art.Cols, state.Art.Rows);
            return DeskRenderer.Project(h, new[] { new Point2f(0, 0), new Point2f(state.Art.Cols, 0), new Point2f(state.Art.Cols, state.Art.Rows), new Point2f(0, state.Art.Rows) });
        }
    }

    /// <summary>The frame pixel where a point of the desk (x, y cm) appears, or null when it is behind the camera.</summary>
    public Point2f? ProjectDeskPoint(double xCm, double yCm)
    {
        lock (gate)
        {
            var h = camera.PlaneHomography(Intrinsics);
            return Tracker.Homography.TryProject(h, new Point2f((float)xCm, (float)yCm), out var pixel) ? pixel : null;
        }
    }

    /// <summary>The card whose printed area contains the desk point, topmost (last laid) first.</summary>
    public string? CardAt(double xCm, double yCm)
    {
        lock (gate)
        {
            for (int i = order.Count - 1; i >= 0; i--)
            {
                var c = cards[order[i]];
                if (c.Art == null)
                {
                    continue;
                }

                double a = -c.Angle * Math.PI / 180, dx = xCm - c.X, dy = yCm - c.Y;
                double lx = dx * Math.Cos(a) - dy * Math.Sin(a), ly = dx * Math.Sin(a) + dy * Math.Cos(a);
                if (Math.Abs(lx) <= c.WidthCm / 2 && Math.Abs(ly) <= c.HeightCm / 2)
                {
                    return c.Name;
                }
            }

            return null;
        }
    }

    public DeskCard? CardInfo(string name)
    {
        lock (gate)
        {
            return cards.TryGetValue(name, out var c) && c.Art != null ? c.Info : null;
        }
    }

    /// <summary>The share of a card's art that paint has changed (0 to 1).</summary>
    public double PaintedFraction(string name)
    {
        lock (gate)
        {
            if (!cards.TryGetValue(name, out var c) || c.Art == null || c.Original == null)
            {
                return 0;
            }

            using var diff = new Mat();
            Cv2.Absdiff(c.Art, c.Original, diff);
            using var gray = new Mat();
            Cv2.CvtColor(diff, gray, ColorConversionCodes.BGR2GRAY);
            return Cv2.CountNonZero(gray.GreaterThan(8)) / (double)(gray.Rows * gray.Cols);
        }
    }

    /// <summary>Moves a card to the end of the order so it lies on top of the others (picked up and put down).</summary>
    public void BringToTop(string name)
    {
        lock (gate)
        {
            if (order.Remove(name))
            {
                order.Add(name);
            }
        }
    }

    /// <summary>Renders what the camera sees now into an 8-bit BGR frame of the desk's size, a moving hand where its move ends.</summary>
    public void Render(Mat frame) => Render(frame, double.PositiveInfinity);

    /// <summary>Renders what the camera sees now into an 8-bit BGR frame of the desk's size, a moving hand where it is at that time.</summary>
    public void Render(Mat frame, double time)
    {
        // Render from a snapshot so the main thread is never held up by a frame being drawn; art pictures are
        // never changed once on the desk (painting replaces them), so the snapshot can share them. The frame's view
        // holds them from here on: neither this drawing nor a window drawing the view later reads a released picture.
        DeskView view;
        lock (gate)
        {
            var snapshot = order.Select(n => cards[n]).Where(c => c.Art != null).Select(c => (c.Info, c.Art!)).ToList();
            view = new DeskView(camera, snapshot, hand?.At(time), Settings.Brightness, Release);
            foreach (var (_, art) in snapshot)
            {
                held[art] = held.GetValueOrDefault(art) + 1;
            }
        }

        try
        {
            renderer.Render(frame, view.Camera, Intrinsics, view.Cards, view.Hand);
        }
        catch
        {
            view.Dispose();
            throw;
        }

        DeskView? replaced;
        lock (gate)
        {
            replaced = lastView;
            lastView = view;
        }

        replaced?.Dispose();
    }

    /// <summary>Hands the view of the frame rendered last to the caller, who disposes it when done (null when there is none).</summary>
    public DeskView? TakeLastView()
    {
        lock (gate)
        {
            var view = lastView;
            lastView = null;
            return view;
        }
    }

    /// <summary>The table's wood (BGR) at this many pixels a centimetre, the same planks and grain as in the frames.</summary>
    public static Mat MakeWood(double pixelsPerCm) => DeskRenderer.MakeWood(pixelsPerCm);

    public static (byte R, byte G, byte B) ParseColour(string colour)
    {
        var named = colour.Trim().ToLowerInvariant() switch
        {
            "red" => "#e03030",
            "green" => "#40b040",
            "blue" => "#3060e0",
            "yellow" => "#f0d020",
            "orange" => "#f08020",
            "purple" => "#9040c0",
            "pink" => "#f080b0",
            "brown" => "#8b5a2b",
            "grey" or "gray" => "#909090",
            "black" => "#202020",
            var other => other,
        };
        if (named.Length == 7 && named[0] == '#'
            && int.TryParse(named.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            return ((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        }

        throw new FormatException($"'{colour}' is not a colour (use #rrggbb or a name such as red, green, blue, yellow).");
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var c in cards.Values)
            {
                Retire(c.Art, c.Original, c.Lines);
                c.Art = null;
                c.Original = null;
                c.Lines = null;
            }

            // Views outlive no desk: whatever they still hold goes now.
            foreach (var m in retired)
            {
                m.Dispose();
            }

            retired.Clear();
            held.Clear();
            lastView = null;
        }

        renderer.Dispose();
    }

    /// <summary>Pictures that left a card: released now, or with the last view that still holds them.</summary>
    private void Retire(params Mat?[] pictures)
    {
        foreach (var m in pictures)
        {
            if (m == null)
            {
                continue;
            }

            if (held.ContainsKey(m))
            {
                retired.Add(m);
            }
            else
            {
                m.Dispose();
            }
        }
    }

    private void Release(DeskView view)
    {
        lock (gate)
        {
            foreach (var (_, art) in view.Cards)
            {
                if (!held.TryGetValue(art, out int count))
                {
                    continue;
                }

                if (count > 1)
                {
                    held[art] = count - 1;
                    continue;
                }

                held.Remove(art);
                if (retired.Remove(art))
                {
                    art.Dispose();
                }
            }
        }
    }

    private CardState StateOf(string name)
    {
        if (!cards.TryGetValue(name, out var state))
        {
            state = new CardState(name);
            cards[name] = state;
            order.Add(name);
        }

        return state;
    }

    /// <summary>The printed lines of the card as first laid down (dark pixels), so later paint never turns into lines.</summary>
    private static Mat LinesOf(Mat art)
    {
        using var gray = new Mat();
        Cv2.CvtColor(art, gray, ColorConversionCodes.BGR2GRAY);
        var lines = new Mat();
        Cv2.Threshold(gray, lines, 110, 255, ThresholdTypes.BinaryInv);
        return lines;
    }

    /// <summary>Ink over the printed original, so painting an area again changes its colour rather than darkening it to black.</summary>
    private static void PaintArt(Mat art, Mat original, Mat lines, Stroke stroke)
    {
        var centre = new Point((int)Math.Round(stroke.U * art.Cols), (int)Math.Round(stroke.V * art.Rows));
        int radius = Math.Max(1, (int)Math.Round(stroke.Radius * art.Cols));
        var roi = new Rect(centre.X - radius, centre.Y - radius, 2 * radius + 1, 2 * radius + 1).Intersect(new Rect(0, 0, art.Cols, art.Rows));
        if (roi.Width <= 0 || roi.Height <= 0 || !roi.Contains(centre))
        {
            return;
        }

        var local = new Point(centre.X - roi.X, centre.Y - roi.Y);
        using var region = new Mat(art, roi);
        using var disc = new Mat(roi.Size, MatType.CV_8UC1, Scalar.All(0));
        Cv2.Circle(disc, local, radius, Scalar.All(255), -1, LineTypes.Link8);
        using var lineRoi = new Mat(lines, roi);
        using var mask = new Mat();
        if (lineRoi.At<byte>(local.Y, local.X) != 0)
        {
            // Started on a line: the disc as it is.
            disc.CopyTo(mask);
        }
        else
        {
            // The free paper inside the disc that connects to the centre without crossing a line.
            using var free = new Mat();
            Cv2.Subtract(disc, lineRoi, free);
            Cv2.FloodFill(free, local, Scalar.All(128), out _, Scalar.All(0), Scalar.All(0), FloodFillFlags.Link8);
            Cv2.InRange(free, Scalar.All(128), Scalar.All(128), mask);
        }

        using var printed = new Mat(original, roi);
        using var inked = new Mat();
        Cv2.Multiply(printed, new Scalar(stroke.Colour.B / 255.0, stroke.Colour.G / 255.0, stroke.Colour.R / 255.0), inked);
        inked.CopyTo(region, mask);
    }

    /// <summary>A hand going from one place to another in a straight line, starting at a time (at rest when both are the same).</summary>
    private sealed record HandMotion(DeskHand From, DeskHand To, double Start, double Seconds)
    {
        public DeskHand At(double time)
        {
            double t = Seconds <= 0 ? 1 : Math.Clamp((time - Start) / Seconds, 0, 1);
            return To with { X = From.X + (To.X - From.X) * t, Y = From.Y + (To.Y - From.Y) * t };
        }
    }

    private sealed record Stroke(double U, double V, double Radius, (byte R, byte G, byte B) Colour);

    private sealed class CardState
    {
        public CardState(string name) => Name = name;

        public string Name { get; }

        public double X { get; set; }

        public double Y { get; set; }

        public double Angle { get; set; }

        public bool Placed { get; set; }

        public double WidthCm { get; set; } = 10;

        public double HeightCm { get; set; } = 10;

        public Mat? Art { get; set; }

        public Mat? Lines { get; set; }

        public Mat? Original { get; set; }

        public List<Stroke> Strokes { get; } = new();

        public DeskCard Info => new(Name, X, Y, Angle, WidthCm, HeightCm);
    }
}
