using OpenCvSharp;

namespace Kirnavel.Tracking.Cameras;

/// <summary>
/// A few reusable picture buffers for one camera source, so a steady stream of HD frames does not allocate a new
/// picture per frame. Thread-safe: the camera worker rents, whoever disposes a frame returns. A buffer returned
/// after the pool is disposed, or while it is full, is freed.
/// </summary>
public sealed class CameraFramePool : IDisposable
{
    private readonly int capacity;
    private readonly Stack<Mat> free = new();
    private bool disposed;

    public CameraFramePool(int capacity = 8) => this.capacity = capacity;

    /// <summary>A buffer to read into; its size is whatever it had, reads reuse it when the size stays.</summary>
    public Mat Rent()
    {
        lock (free)
        {
            if (free.Count > 0)
            {
                return free.Pop();
            }
        }

        return new Mat();
    }

    public void Return(Mat picture)
    {
        lock (free)
        {
            if (!disposed && free.Count < capacity && !picture.IsDisposed)
            {
                free.Push(picture);
                return;
            }
        }

        picture.Dispose();
    }

    public void Dispose()
    {
        lock (free)
        {
            disposed = true;
            while (free.Count > 0)
            {
                free.Pop().Dispose();
            }
        }
    }
}
