namespace Kirnavel.Tracking.DataSets;

/// <summary>
/// Reads the first bytes of a file through a buffer while hashing them with the dataset checksum, so a large .dat is
/// checked as it is read instead of being held whole in memory.
/// </summary>
internal sealed class ChecksumReadStream : Stream
{
    private readonly Stream inner;
    private readonly long length;
    private long position;
    private ulong hash = DataSetFormat.ChecksumStart;

    /// <summary>Reads at most <paramref name="length"/> bytes of <paramref name="inner"/> from its current position.</summary>
    public ChecksumReadStream(Stream inner, long length)
    {
        this.inner = inner;
        this.length = length;
    }

    /// <summary>The checksum of the bytes read so far.</summary>
    public ulong Checksum => hash;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => length;

    public override long Position
    {
        get => position;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var wanted = buffer[..(int)Math.Min(buffer.Length, length - position)];
        int read = inner.Read(wanted);
        hash = DataSetFormat.Checksum(wanted[..read], hash);
        position += read;
        return read;
    }

    /// <summary>Reads (and hashes) whatever is left of the checked part.</summary>
    public void ReadToEnd()
    {
        var buffer = new byte[1 << 16];
        while (Read(buffer) > 0)
        {
        }
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
