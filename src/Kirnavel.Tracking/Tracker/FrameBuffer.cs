using System.Buffers;

namespace Kirnavel.Tracking.Tracker;

/// <summary>One rented frame buffer and the right to use it; disposing it gives the buffer back to its pool, once.</summary>
internal sealed class FrameBuffer : IMemoryOwner<byte>
{
    private readonly Action<byte[]> giveBack;
    private byte[]? buffer;

    public FrameBuffer(Action<byte[]> giveBack, byte[] buffer)
    {
        this.giveBack = giveBack;
        this.buffer = buffer;
    }

    public Memory<byte> Memory => Array;

    /// <summary>The buffer itself, for APIs that take an array.</summary>
    public byte[] Array => buffer ?? throw new ObjectDisposedException(nameof(FrameBuffer));

    public void Dispose()
    {
        var b = Interlocked.Exchange(ref buffer, null);
        if (b != null)
        {
            giveBack(b);
        }
    }
}
