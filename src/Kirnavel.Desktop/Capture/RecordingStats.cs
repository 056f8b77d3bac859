namespace Kirnavel.Desktop.Capture;

/// <summary>
/// Counts of one recording: frames handed to the encoder, frames repeated to keep the rate, frames dropped; the
/// main thread's time copying pixels, and its time waiting for frames to finish drawing before the copy (time the
/// buffer swap would otherwise have waited).
/// </summary>
public sealed record RecordingStats(long FramesWritten, long FramesRepeated, long FramesDropped, double Seconds, double CaptureMsTotal,
    double RenderWaitMsTotal)
{
    public double WrittenPerSecond => Seconds > 0 ? FramesWritten / Seconds : 0;

    public double DroppedShare => FramesWritten + FramesDropped > 0 ? (double)FramesDropped / (FramesWritten + FramesDropped) : 0;
}
