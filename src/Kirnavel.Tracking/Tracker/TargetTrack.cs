using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>What the tracker remembers of one target between frames.</summary>
internal sealed class TargetTrack
{
    public TargetTrack(ImageTarget target) => Target = target;

    public ImageTarget Target { get; }

    /// <summary>Position among the tracker's targets, so cards take turns at re-anchoring.</summary>
    public int Order { get; init; }

    /// <summary>Found and not yet lost (possibly held through a few missed frames).</summary>
    public bool IsTracked { get; set; }

    /// <summary>Lost, but its last pose is still reported as extended tracking.</summary>
    public bool IsExtended { get; set; }

    public double[] H { get; set; } = Array.Empty<double>();

    /// <summary>Reference points and where they were in the last frame, for frame-to-frame flow.</summary>
    public Point2f[] RefPoints { get; set; } = Array.Empty<Point2f>();

    public Point2f[] FramePoints { get; set; } = Array.Empty<Point2f>();

    /// <summary>Consecutive frames in which the target was not seen.</summary>
    public int Missed { get; set; }

    /// <summary>Consecutive frames followed by flow alone, without the alignment to the reference confirming it.</summary>
    public int Unanchored { get; set; }

    public PoseSmoother Smoother { get; } = new();

    /// <summary>The last raw pose in OpenCV's terms (rotation matrix row by row, translation), to continue from.</summary>
    public double[]? PoseR { get; set; }

    public double[]? PoseT { get; set; }

    public TargetObservation? Last { get; set; }

    public void Lose(bool keepExtended)
    {
        IsTracked = false;
        IsExtended = keepExtended && Last != null;
        Missed = 0;
        Unanchored = 0;
        RefPoints = Array.Empty<Point2f>();
        FramePoints = Array.Empty<Point2f>();
        Smoother.Reset();
        PoseR = null;
        PoseT = null;
        if (!IsExtended)
        {
            Last = null;
        }
    }
}
