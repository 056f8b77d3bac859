namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// A few reusable RGBA frame buffers. Each rented buffer has one owner at a time, whoever holds its
/// <see cref="FrameBuffer"/>; disposing that hands the buffer back (it is dropped when the pool is full or the size
/// changed). Thread-safe: the camera worker rents, the main thread returns.
/// </summary>
internal sealed class FrameBufferPool
{
    private readonly int capacity;
    private readonly Stack<byte[]> free = new();

    public FrameBufferPool(int capacity) => this.capacity = capacity;

    public FrameBuffer Rent(int length)
    {
        lock (free)
        {
            while (free.Count > 0)
            {
                var buffer = free.Pop();
                if (buffer.Length == length)
                {
                    return new FrameBuffer(Return, buffer);
                }
            }
        }

        return new FrameBuffer(Return, new byte[length]);
    }

    private void Return(byte[] buffer)
    {
        lock (free)
        {
            if (free.Count < capacity)
            {
                free.Push(buffer);
            }
        }
    }
}
