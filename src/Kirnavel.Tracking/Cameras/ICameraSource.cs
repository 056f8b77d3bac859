namespace Kirnavel.Tracking.Cameras;

/// <summary>Where camera frames come from: the virtual desk, a webcam, a video file or a folder of pictures.</summary>
public interface ICameraSource : IDisposable
{
    /// <summary>What the source is, for logs ("virtual desk", "webcam 0", a file path).</summary>
    string Description { get; }

    /// <summary>The intrinsics of the frames this source delivers.</summary>
    CameraIntrinsics Intrinsics { get; }

    /// <summary>Reads the next frame (8-bit BGR) into <paramref name="frame"/>; false when no frame could be had.</summary>
    bool Read(OpenCvSharp.Mat frame);

    /// <summary>Asks for a focus mode; true when the source took it (a source that cannot focus accepts and ignores it).</summary>
    bool SetFocusMode(FocusMode mode);
}
