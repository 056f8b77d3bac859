using Kirnavel.Engine.Platform;
using OpenCvSharp;

namespace Kirnavel.Tracking.Cameras;

/// <summary>
/// A V4L2 camera through OpenCV, at the best size it offers up to 1920x1080 (or the size asked for), in MJPEG
/// where the camera offers it, since raw HD over USB 2 runs at a few frames a second. Intrinsics come from the
/// caller when given, otherwise from a field of view (the tracking engine's lens calibration then learns the lens).
/// </summary>
public sealed class WebcamSource : ICameraSource
{
    /// <summary>The largest picture asked for unless told otherwise: cameras give their nearest mode.</summary>
    public static readonly (int Width, int Height) BestSize = (1920, 1080);
    private readonly VideoCapture capture;
    private readonly CameraFramePool pool = new();
    private readonly double fieldOfView;
    private readonly CameraIntrinsics? given;

    /// <param name="given">Intrinsics the user gave (for any frame size, scaled); they win over a lens learnt while playing.</param>
    public WebcamSource(int index, double horizontalFovDegrees = 60, (int Width, int Height)? size = null, CameraIntrinsics? given = null)
    {
        Index = index;
        fieldOfView = horizontalFovDegrees;
        this.given = given;
        capture = new VideoCapture(index, VideoCaptureAPIs.V4L2);
        if (!capture.IsOpened())
        {
            capture.Dispose();
            var message = $"No camera at /dev/video{index} (webcam:{index}): it is missing, busy or not permitted.";
            Log.Error(message);
            throw new CameraSourceException(message);
        }

        // The format goes first: many cameras list their HD sizes only for MJPEG.
        capture.Set(VideoCaptureProperties.FourCC, VideoWriter.FourCC('M', 'J', 'P', 'G'));
        var (width, height) = size ?? BestSize;
        capture.Set(VideoCaptureProperties.FrameWidth, width);
        capture.Set(VideoCaptureProperties.FrameHeight, height);
        Intrinsics = IntrinsicsFor(capture.FrameWidth, capture.FrameHeight);
        Log.Info($"{Description}: {capture.FrameWidth}x{capture.FrameHeight} {FourCCText((int)capture.Get(VideoCaptureProperties.FourCC))} "
                 + $"at {capture.Fps:0} fps{(given != null ? ", intrinsics given" : "")}");
    }

    public int Index { get; }

    /// <summary>
    /// A file name for what is learnt about this camera (its lens): the device's own name where the system gives
    /// it, so a different camera plugged in as the same number learns its own. Letters and digits only.
    /// </summary>
    public string CalibrationKey
    {
        get
        {
            string name = "";
            try
            {
                var path = $"/sys/class/video4linux/video{Index}/name";
                name = File.Exists(path) ? File.ReadAllText(path).Trim() : "";
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // No name to go by: the number alone.
            }

            var plain = new string(name.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray()).Trim('-');
            return plain.Length == 0 ? $"webcam-{Index}" : $"webcam-{Index}-{plain[..Math.Min(plain.Length, 48)]}";
        }
    }

    public string Description => $"webcam {Index}";

    public CameraIntrinsics Intrinsics { get; private set; }

    public CameraFrame? Read(double time)
    {
        var pixels = pool.Rent();
        if (!capture.Read(pixels) || pixels.Empty())
        {
            pool.Return(pixels);
            return null;
        }

        if (pixels.Cols != Intrinsics.Width || pixels.Rows != Intrinsics.Height)
        {
            Intrinsics = IntrinsicsFor(pixels.Cols, pixels.Rows);
        }

        return new CameraFrame(pixels, Intrinsics, time, pool: pool);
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

    public void Dispose()
    {
        capture.Dispose();
        pool.Dispose();
    }

    private CameraIntrinsics IntrinsicsFor(int width, int height) =>
        given?.ScaledTo(width, height) ?? CameraIntrinsics.FromFieldOfView(width, height, fieldOfView);

    private static string FourCCText(int code) =>
        code <= 0 ? "(format unknown)" : new string(Enumerable.Range(0, 4).Select(i => (char)((code >> (8 * i)) & 0xFF)).ToArray());
}
