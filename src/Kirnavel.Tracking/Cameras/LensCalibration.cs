using System.Globalization;
using System.Text.Json;
using Kirnavel.Engine.Platform;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.Tracking.Cameras;

/// <summary>
/// Learns a camera's focal length while the child plays: every found card whose view differs enough from the views
/// kept so far adds its homography, and once enough tilted views agree, the focal length is known, kept in a file
/// of its own for this camera, and used for every later frame's poses. A focal length found earlier is read back
/// at once. Thread-safe: the camera worker adds views, any thread reads the lens.
/// </summary>
public sealed class LensCalibration
{
    /// <summary>Views needed before the estimate counts, and the most kept.</summary>
    public const int MIN_VIEWS = 10;
    private const int MAX_VIEWS = 60;
    /// <summary>How much a view must tell (its tilt) to be kept: about 12 degrees off straight-on.</summary>
    private const double MIN_WEIGHT = 0.0005;
    private readonly object viewsLock = new();
    private readonly List<(double A1, double B1, double A2, double B2, double Weight)> views = new();
    private readonly List<double[]> keptCorners = new();
    private readonly string? file;
    private (double Focal, int Width, int Height)? lens;

    /// <param name="file">Where this camera's focal length is kept (null: not kept).</param>
    public LensCalibration(string? file = null)
    {
        this.file = file;
        lens = file == null ? null : Read(file);
    }

    /// <summary>Views kept so far.</summary>
    public int Views
    {
        get
        {
            lock (viewsLock)
            {
                return views.Count;
            }
        }
    }

    /// <summary>The focal length in pixels of a frame of this width, once known.</summary>
    public double? FocalFor(int width)
    {
        lock (viewsLock)
        {
            return lens is { } l ? l.Focal * width / l.Width : null;
        }
    }

    /// <summary>The intrinsics of a frame of this size from the learnt lens, or null while it is not known.</summary>
    public CameraIntrinsics? IntrinsicsFor(int width, int height) =>
        FocalFor(width) is { } f ? new CameraIntrinsics(f, f, width / 2.0, height / 2.0, width, height) : null;

    /// <summary>Adds the cards seen in a frame (homographies in its pixels) as views where they differ from those kept.</summary>
    public void Add(IReadOnlyList<TargetObservation> observations, int width, int height)
    {
        foreach (var o in observations)
        {
            if (o.Status is not (TrackingStatus.Detected or TrackingStatus.Tracked))
            {
                continue;
            }

            var equations = FocalLength.Equations(o.Homography, o.ReferenceWidth, width, height);
            if (equations.Weight < MIN_WEIGHT)
            {
                continue;
            }

            // The card's outline around its centre, in frame widths: a view is new when its shape (the angle it is
            // seen at) differs, wherever in the frame it is.
            float mx = o.Corners.Average(c => c.X), my = o.Corners.Average(c => c.Y);
            var corners = o.Corners.SelectMany(c => new[] { (double)(c.X - mx) / width, (double)(c.Y - my) / width }).ToArray();
            lock (viewsLock)
            {
                if (views.Count >= MAX_VIEWS || keptCorners.Any(k => k.Zip(corners, (a, b) => Math.Abs(a - b)).Max() < 0.02))
                {
                    continue;
                }

                views.Add(equations);
                keptCorners.Add(corners);
                if (views.Count >= MIN_VIEWS && FocalLength.Estimate(views, width, MIN_WEIGHT) is { } focal)
                {
                    bool first = lens == null;
                    lens = (focal, width, height);
                    Save(focal, width, height);
                    if (first || views.Count % 10 == 0)
                    {
                        Log.Info($"Lens calibrated from {views.Count} views: focal length {focal:0} px at {width}x{height} "
                                 + $"({2 * Math.Atan(width / 2.0 / focal) * 180 / Math.PI:0.#} degrees across).");
                    }
                }
            }
        }
    }

    private void Save(double focal, int width, int height)
    {
        if (file == null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var text = JsonSerializer.Serialize(new Dictionary<string, double> { ["focal"] = focal, ["width"] = width, ["height"] = height });
            var temporary = file + ".tmp";
            File.WriteAllText(temporary, text);
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The lens calibration could not be kept in {file}: {ex.Message}");
        }
    }

    private static (double, int, int)? Read(string file)
    {
        if (!File.Exists(file))
        {
            return null;
        }

        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, double>>(File.ReadAllText(file));
            if (values != null && values.TryGetValue("focal", out var f) && values.TryGetValue("width", out var w) && values.TryGetValue("height", out var h)
                && f > 0 && w >= 1 && h >= 1 && double.IsFinite(f))
            {
                Log.Info($"Lens calibration read from {file}: focal length {f.ToString("0", CultureInfo.InvariantCulture)} px at {w}x{h}.");
                return (f, (int)w, (int)h);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"The lens calibration in {file} is unreadable ({ex.Message}); the lens is learnt again.");
            return null;
        }

        Log.Warning($"The lens calibration in {file} is unreadable; the lens is learnt again.");
        return null;
    }
}
