using System.Numerics;
using Kirnavel.Tracking.Cameras;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// The grey picture the tracker works on: an HD frame shrunk to a pixel budget that keeps tracking fast (a frame
/// within the budget is only turned grey), and the way back from its pixels to the frame's.
/// </summary>
internal sealed class WorkingCopy : IDisposable
{
    private readonly int pixelBudget;
    private readonly Mat gray = new();
    private readonly Mat small = new();

    public WorkingCopy(int pixelBudget) => this.pixelBudget = pixelBudget;

    /// <summary>The last frame in grey at its own resolution, for the refinement of corners.</summary>
    public Mat FullGray => gray;

    /// <summary>Frame pixels per working pixel (1 when the frame is within the budget).</summary>
    public double Scale { get; private set; } = 1;

    /// <summary>The working picture of a frame (valid until the next call) and its intrinsics.</summary>
    public (Mat Picture, CameraIntrinsics Intrinsics) Make(CameraFrame frame)
    {
        var pixels = frame.Pixels;
        if (pixels.Channels() == 1)
        {
            pixels.CopyTo(gray);
        }
        else
        {
            Cv2.CvtColor(pixels, gray, pixels.Channels() == 4 ? ColorConversionCodes.BGRA2GRAY : ColorConversionCodes.BGR2GRAY);
        }

        var size = SizeFor(frame.Width, frame.Height, pixelBudget);
        if (size.Width == frame.Width)
        {
            Scale = 1;
            return (gray, frame.Intrinsics);
        }

        Cv2.Resize(gray, small, size, 0, 0, InterpolationFlags.Area);
        Scale = (double)frame.Width / size.Width;
        return (small, frame.Intrinsics.ScaledTo(size.Width, size.Height));
    }

    /// <summary>
    /// The frame shrunk by the smallest whole factor that brings it within the budget (the frame's own size when it
    /// fits): 1280x720 and 1920x1080 both become 640x360. A whole factor lets the area average run on its fast path,
    /// a third of the time of an uneven one at 1080p.
    /// </summary>
    public static Size SizeFor(int width, int height, int pixelBudget)
    {
        int factor = 1;
        while ((long)(width / factor) * (height / factor) > pixelBudget)
        {
            factor++;
        }

        return new Size(width / factor, height / factor);
    }

    /// <summary>An observation in working pixels, in the frame's pixels; the pose does not change with the picture's size.</summary>
    public TargetObservation ToFrame(TargetObservation seen)
    {
        if (Scale == 1)
        {
            return seen;
        }

        float s = (float)Scale;
        var h = Homography.Multiply(new[] { Scale, 0, 0, 0, Scale, 0, 0, 0, 1.0 }, seen.Homography);
        return seen with { Corners = seen.Corners.Select(c => c * s).ToArray(), Homography = h };
    }

    public void Dispose()
    {
        gray.Dispose();
        small.Dispose();
    }
}
