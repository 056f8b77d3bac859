using OpenCvSharp;

namespace Kirnavel.Tracking.DataSets;

/// <summary>
/// One target of a loaded dataset: its name and printed size, its art, and what the tracker matches against
/// (the prepared reference image, its keypoints and descriptors, and the corner points it follows).
/// Immutable once loaded, so the tracker's worker can read it while the main thread holds it. Its OpenCV images
/// are released when its dataset is destroyed, or once the tracker has finished the frame that still uses them.
/// </summary>
public sealed class ImageTarget
{
    private readonly object gate = new();
    private int users;
    private bool retired;
    private bool released;

    internal ImageTarget(string name, float widthMetres, float heightMetres, TargetKind kind, byte[] artPng, Mat art, Mat gray, Mat reference,
        KeyPoint[] keyPoints, Mat descriptors, Point2f[] anchors)
    {
        Name = name;
        WidthMetres = widthMetres;
        HeightMetres = heightMetres;
        Kind = kind;
        ArtPng = artPng;
        Art = art;
        Gray = gray;
        Reference = reference;
        Levels = TargetImaging.AlignmentScales.Select(scale => (scale, scale == 1.0 ? reference : ScaledPrepared(scale))).ToArray();
        KeyPoints = keyPoints;
        Descriptors = descriptors;
        DescriptorWords = Tracker.HammingIndex.Words256(descriptors);
        Anchors = anchors;
        Shared = new bool[keyPoints.Length];
    }

    public string Name { get; }

    public float WidthMetres { get; }

    public float HeightMetres { get; }

    /// <summary>A picture or a colouring page, found from the art when the dataset was written.</summary>
    public TargetKind Kind { get; }

    /// <summary>The card's art as stored in the dataset (PNG).</summary>
    public byte[] ArtPng { get; }

    /// <summary>Decoded colour art (BGR); shared, never written.</summary>
    internal Mat Art { get; }

    /// <summary>The art in grey at reference size, before preparation (alignment warps this, then prepares it like a frame).</summary>
    internal Mat Gray { get; }

    /// <summary>
    /// The reference prepared at several scales (each from the grey art scaled first), so alignment can warp the one
    /// whose filters match the card's size in the frame.
    /// </summary>
    internal (double Scale, Mat Image)[] Levels { get; }

    /// <summary>Prepared grey reference image; keypoints and anchors are in its pixels.</summary>
    internal Mat Reference { get; }

    internal KeyPoint[] KeyPoints { get; }

    internal Mat Descriptors { get; }

    /// <summary>The descriptors as four 64-bit words each, for the popcount matcher.</summary>
    internal ulong[] DescriptorWords { get; }

    internal Point2f[] Anchors { get; }

    /// <summary>Per feature: whether another target of its dataset has it too (set once, when the dataset is read).</summary>
    internal bool[] Shared { get; set; }

    public int ReferenceWidth => Reference.Cols;

    public int ReferenceHeight => Reference.Rows;

    /// <summary>Number of precomputed matching features.</summary>
    public int FeatureCount => KeyPoints.Length;

    /// <summary>Whether its images were released (its dataset was destroyed).</summary>
    public bool IsReleased
    {
        get
        {
            lock (gate)
            {
                return released;
            }
        }
    }

    /// <summary>A copy of the colour art as BGR (the caller disposes it).</summary>
    public Mat CopyArt()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(released, this);
            return Art.Clone();
        }
    }

    /// <summary>Starts a use of the images (a frame being tracked); false once the target is retired.</summary>
    internal bool TryUse()
    {
        lock (gate)
        {
            if (retired)
            {
                return false;
            }

            users++;
            return true;
        }
    }

    internal void EndUse()
    {
        lock (gate)
        {
            users--;
            if (retired && users == 0)
            {
                Release();
            }
        }
    }

    /// <summary>No new use may start; the images are released now, or when the last use ends.</summary>
    internal void Retire()
    {
        lock (gate)
        {
            retired = true;
            if (users == 0)
            {
                Release();
            }
        }
    }

    private void Release()
    {
        if (released)
        {
            return;
        }

        released = true;
        foreach (var (_, image) in Levels)
        {
            image.Dispose();
        }

        Reference.Dispose();
        Gray.Dispose();
        Art.Dispose();
        Descriptors.Dispose();
    }

    private Mat ScaledPrepared(double scale)
    {
        using var small = new Mat();
        Cv2.Resize(Gray, small, new Size(Math.Max(8, (int)Math.Round(Gray.Cols * scale)), Math.Max(8, (int)Math.Round(Gray.Rows * scale))), 0, 0, InterpolationFlags.Area);
        return TargetImaging.Prepare(small, Kind);
    }

    public override string ToString() => $"{Name} ({WidthMetres * 100:0.#}x{HeightMetres * 100:0.#} cm, {FeatureCount} features)";
}
