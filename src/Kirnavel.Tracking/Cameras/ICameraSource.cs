using Kirnavel.Tracking.DataSets;

namespace Kirnavel.Tracking.Cameras;

/// <summary>Where camera frames come from: the virtual desk, a webcam, a video file or a folder of pictures.</summary>
public interface ICameraSource : IDisposable
{
    /// <summary>What the source is, for logs ("virtual desk", "webcam 0", a file path).</summary>
    string Description { get; }

    /// <summary>The intrinsics of the frames this source delivers now.</summary>
    CameraIntrinsics Intrinsics { get; }

    /// <summary>
    /// Reads the next picture, stamped with <paramref name="time"/> (seconds of the caller's clock); null when no
    /// frame could be had. The caller owns the frame and disposes it.
    /// </summary>
    CameraFrame? Read(double time);

    /// <summary>Asks for a focus mode; true when the source took it (a source that cannot focus accepts and ignores it).</summary>
    bool SetFocusMode(FocusMode mode);

    /// <summary>
    /// The targets the tracker looks for now, told on the thread that reads, before the next read. A source with
    /// cards of its own (the virtual desk) lays them out; a real camera has nothing to do.
    /// </summary>
    void ShowTargets(IReadOnlyList<ImageTarget> targets)
    {
    }
}
