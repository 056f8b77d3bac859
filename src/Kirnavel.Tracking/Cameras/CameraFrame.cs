using Kirnavel.Tracking.Tracker;
using OpenCvSharp;

namespace Kirnavel.Tracking.Cameras;

/// <summary>
/// One camera picture and what belongs with it: its pixels (8-bit BGR at the source's own resolution), the
/// intrinsics of those pixels, when it was taken and, from the virtual desk, the view the desk drew it from and the
/// card pictures the colouring capture reads. A frame has one owner at a time; disposing it gives its buffers back
/// to the source's pool and lets go of the desk view.
/// </summary>
public sealed class CameraFrame : IDisposable
{
    private readonly CameraFramePool? pool;
    private Mat? pixels;

    public CameraFrame(Mat pixels, CameraIntrinsics intrinsics, double time, DeskView? deskView = null, CameraFramePool? pool = null)
    {
        if (pixels.Empty())
        {
            throw new ArgumentException("A camera frame needs a picture.", nameof(pixels));
        }

        this.pixels = pixels;
        this.pool = pool;
        Intrinsics = intrinsics.ScaledTo(pixels.Cols, pixels.Rows);
        Time = time;
        DeskView = deskView;
        Pages = deskView?.Cards.Where(c => !c.Art.Empty()).GroupBy(c => c.Info.Name, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.First().Art, StringComparer.Ordinal);
    }

    public Mat Pixels => pixels ?? throw new ObjectDisposedException(nameof(CameraFrame));

    public int Width => Intrinsics.Width;

    public int Height => Intrinsics.Height;

    /// <summary>Of <see cref="Pixels"/>; a lens learnt while playing replaces a guessed one before the frame is tracked.</summary>
    public CameraIntrinsics Intrinsics { get; internal set; }

    /// <summary>When the picture was taken, in seconds of the clock that asked for it.</summary>
    public double Time { get; }

    /// <summary>Virtual desk only: what the desk drew, so a window can draw the same view at its own resolution.</summary>
    public DeskView? DeskView { get; }

    /// <summary>
    /// Virtual desk only: each card's own picture (paint and all, BGR, never changed) by target name, in the light
    /// of <see cref="DeskView"/>. Held by the desk view, so valid while the frame is.
    /// </summary>
    public IReadOnlyDictionary<string, Mat>? Pages { get; }

    /// <summary>The picture as RGBA for the window, made on the camera worker; goes back with the frame.</summary>
    internal FrameBuffer? Display { get; set; }

    public bool IsDisposed => Volatile.Read(ref pixels) == null;

    public void Dispose()
    {
        var p = Interlocked.Exchange(ref pixels, null);
        if (p == null)
        {
            return;
        }

        if (pool != null)
        {
            pool.Return(p);
        }
        else
        {
            p.Dispose();
        }

        DeskView?.Dispose();
        Display?.Dispose();
    }

    public override string ToString() => $"camera frame {Width}x{Height} at {Time:0.000} s";
}
