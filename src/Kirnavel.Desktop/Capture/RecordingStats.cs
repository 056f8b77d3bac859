namespace Kirnavel.Desktop.Capture;

/// <summary>Counts of one recording: frames handed to the encoder, frames repeated to keep the rate, frames dropped.</summary>
public sealed record RecordingStats(long FramesWritten, long FramesRepeated, long FramesDropped, double Seconds, double CaptureMsTotal)
{
    public double WrittenPerSecond => Seconds > 0 ? FramesWritten / Seconds : 0;

    public double DroppedShare => FramesWritten + FramesDropped > 0 ? (double)FramesDropped / (FramesWritten + FramesDropped) : 0;
}
