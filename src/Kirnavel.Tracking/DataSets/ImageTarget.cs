using OpenCvSharp;

namespace Kirnavel.Tracking.DataSets;

/// <summary>
/// One target of a loaded dataset: its name and printed size, its art, and what the tracker matches against
/// (its keypoints and descriptors, and the corner points it follows). The art stays encoded while the target is
/// loaded; the prepared images alignment warps are made the first time they are asked for and dropped again by the
/// tracker once the target has not been aligned for a while, so a dataset of a thousand cards stays small.
/// Its matching data never changes once loaded, so the tracker's worker can read it while the main thread holds it.
/// Its OpenCV images are released when its dataset is destroyed, or once the tracker has finished the frame that
/// still uses them.
/// </summary>
public sealed class ImageTarget
{
    private readonly object gate = new();
    private int users;
    private bool retired;
    private bool released;
    private (double Scale, Mat Image)[]? levels;
    private bool levelsAsked;
    private int idleFrames;
    private ulong[]? firstWordPlanes;

    internal ImageTarget(string name, float widthMetres, float heightMetres, TargetKind kind, byte[] artPng, int referenceWidth, int referenceHeight,
        KeyPoint[] keyPoints, Mat descriptors, Point2f[] anchors)
    {
        Name = name;
        WidthMetres = widthMetres;
        HeightMetres = heightMetres;
        Kind = kind;
        ArtPng = artPng;
        ReferenceWidth = referenceWidth;
        ReferenceHeight = referenceHeight;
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

    /// <summary>
    /// The reference prepared at several scales (each from the grey art scaled first), so alignment can warp the one
    /// whose filters match the card's size in the frame. Made on first use; keypoints and anchors are in the
    /// pixels of the first (scale 1).
    /// </summary>
    internal (double Scale, Mat Image)[] Levels
    {
        get
        {
            lock (gate)
            {
                ObjectDisposedException.ThrowIf(released, this);
                levelsAsked = true;
                return levels ??= MakeLevels();
            }
        }
    }

    /// <summary>Prepared grey reference image; keypoints and anchors are in its pixels.</summary>
    internal Mat Reference => Levels[0].Image;

    /// <summary>Whether the prepared images are in memory now (they are made on first use and dropped when idle).</summary>
    internal bool HoldsImages
    {
        get
        {
            lock (gate)
            {
                return levels != null;
            }
        }
    }

    internal KeyPoint[] KeyPoints { get; }

    internal Mat Descriptors { get; }

    /// <summary>The descriptors as four 64-bit words each, for the popcount matcher.</summary>
    internal ulong[] DescriptorWords { get; }

    internal Point2f[] Anchors { get; }

    /// <summary>The descriptors' first words bit by bit, for the matcher's first look (made on first use).</summary>
    internal ulong[] FirstWordPlanes => firstWordPlanes ??= Tracker.BitPlanes.Make(DescriptorWords, FeatureCount);

    /// <summary>Per feature: whether another target of its dataset has it too (set once, when the dataset is read).</summary>
    internal bool[] Shared { get; set; }

    /// <summary>The vocabulary of the targets of its kind in its dataset (set once, when the dataset is read).</summary>
    internal Tracker.BinaryVocabulary? Vocabulary { get; set; }

    public int ReferenceWidth { get; }

    public int ReferenceHeight { get; }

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

    /// <summary>The colour art as BGR, decoded from the stored PNG (the caller disposes it).</summary>
    public Mat CopyArt()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(released, this);
        }

        return DecodeArt();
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

    /// <summary>
    /// Called by the tracker between frames: drops the prepared images once they were not asked for over more than
    /// this many frames in a row (they are made again when the card is seen again).
    /// </summary>
    internal void AgeImages(int maxIdleFrames)
    {
        lock (gate)
        {
            if (levels == null || released)
            {
                return;
            }

            if (levelsAsked)
            {
                levelsAsked = false;
                idleFrames = 0;
                return;
            }

            if (++idleFrames > maxIdleFrames)
            {
                DisposeLevels();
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
        DisposeLevels();
        Descriptors.Dispose();
    }

    private void DisposeLevels()
    {
        foreach (var (_, image) in levels ?? [])
        {
            image.Dispose();
        }

        levels = null;
        idleFrames = 0;
        levelsAsked = false;
    }

    private Mat DecodeArt()
    {
        var art = Cv2.ImDecode(ArtPng, ImreadModes.Color);
        if (art.Empty())
        {
            art.Dispose();
            throw new InvalidDataException($"The art of target '{Name}' can no longer be decoded.");
        }

        return art;
    }

    private (double Scale, Mat Image)[] MakeLevels()
    {
        using var art = DecodeArt();
        using var gray = TargetImaging.ReferenceGray(art);
        if (gray.Cols != ReferenceWidth || gray.Rows != ReferenceHeight)
        {
            throw new InvalidDataException($"The art of target '{Name}' does not have its reference size.");
        }

        return TargetImaging.AlignmentScales.Select(scale => (scale, scale == 1.0 ? TargetImaging.Prepare(gray, Kind) : ScaledPrepared(gray, scale))).ToArray();
    }

    private Mat ScaledPrepared(Mat gray, double scale)
    {
        using var small = new Mat();
        Cv2.Resize(gray, small, new Size(Math.Max(8, (int)Math.Round(gray.Cols * scale)), Math.Max(8, (int)Math.Round(gray.Rows * scale))), 0, 0, InterpolationFlags.Area);
        return TargetImaging.Prepare(small, Kind);
    }

    public override string ToString() => $"{Name} ({WidthMetres * 100:0.#}x{HeightMetres * 100:0.#} cm, {FeatureCount} features)";
}
