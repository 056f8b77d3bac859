/*
 * Reads live frames from a V4L2 device and pairs them with intrinsics computed from an assumed
 * field of view. The constructor opens the device or throws, then requests a frame size. Read
 * recomputes the intrinsics whenever a frame arrives in another size, so callers should take them
 * after reading.
 */
using Kirnavel.Engine.Platform;
using OpenCvSharp;

namespace Kirnavel.Tracking.Cameras;

/// <summary>A V4L2 camera through OpenCV, at 640x480 when it offers it; intrinsics from a field of view.</summary>
public sealed class WebcamSource : ICameraSource
{
    private readonly VideoCapture capture;
    private readonly double fieldOfView;

    public WebcamSource(int index, double horizontalFovDegrees = 60, int width = 640, int height = 480)
    {
        Index = index;
        fieldOfView = horizontalFovDegrees;
        capture = new VideoCapture(index, VideoCaptureAPIs.V4L2);
        if (!capture.IsOpened())
        {
            capture.Dispose();
            var message = $"No camera at /dev/video{index} (webcam:{index}): it is missing, busy or not permitted.";
            Log.Error(message);
            throw new CameraSourceException(message);
        }

        // The size is only a request that the driver may answer with another one, so the
        // intrinsics below use the size read back from the capture.
        capture.Set(VideoCaptureProperties.FrameWidth, width);
        capture.Set(VideoCaptureProperties.FrameHeight, height);
        Intrinsics = CameraIntrinsics.FromFieldOfView(capture.FrameWidth, capture.FrameHeight, fieldOfView);
    }

    public int Index { get; }

    public string Description => $"webcam {Index}";

    public CameraIntrinsics Intrinsics { get; private set; }

    public bool Read(Mat frame)
    {
        if (!capture.Read(frame) || frame.Empty())
        {
            return false;
        }

        // Keeps the intrinsics matched to the pixels delivered, whatever size the capture reported
        // at opening.
        if (frame.Cols != Intrinsics.Width || frame.Rows != Intrinsics.Height)
        {
            Intrinsics = CameraIntrinsics.FromFieldOfView(frame.Cols, frame.Rows, fieldOfView);
        }

        return true;
    }

    /// <summary>Continuous autofocus where the camera has it; cameras without autofocus refuse quietly.</summary>
    public bool SetFocusMode(FocusMode mode)
    {
        // Only ContinuousAuto switches autofocus on; Normal, Infinity and Macro all send 0, which
        // turns it off.
        bool auto = mode == FocusMode.ContinuousAuto;
        bool ok = capture.Set(VideoCaptureProperties.AutoFocus, auto ? 1 : 0);
        if (!ok)
        {
            Log.Info($"{Description} does not take focus mode {mode}.");
        }

        return ok;
    }

    public void Dispose() => capture.Dispose();
}
