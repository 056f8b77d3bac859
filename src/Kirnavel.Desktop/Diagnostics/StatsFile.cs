using System.Globalization;
using System.Text;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Timing;

namespace Kirnavel.Desktop.Diagnostics;

/// <summary>
/// The <c>--stats</c> file: one CSV row per frame (frame, frame_ms, tracker_ms, targets_tracked, camera_dropped, and
/// clock_s: the local time of day in seconds, as the log's times, so frames can be lined up with log lines),
/// buffered and written out when the run ends.
/// </summary>
public sealed class StatsFile : IDisposable
{
    public const string HEADER = "frame,frame_ms,tracker_ms,targets_tracked,camera_dropped,clock_s";

    private readonly StreamWriter writer;
    private readonly StringBuilder row = new(64);

    private StatsFile(StreamWriter writer)
    {
        this.writer = writer;
        writer.WriteLine(HEADER);
    }

    public string Path { get; private init; } = "";

    /// <summary>Opens (replacing) the file; null with a log line when it cannot be written.</summary>
    public static StatsFile? Open(string path)
    {
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            // A root path has no directory name, so nothing is created for it.
            if (System.IO.Path.GetDirectoryName(full) is { } directory)
            {
                Directory.CreateDirectory(directory);
            }

            // Other programs may read the file while the run still writes to it.
            var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            return new StatsFile(new StreamWriter(stream, new UTF8Encoding(false))) { Path = full };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The frame figures cannot be written to {path}: {ex.Message}");
            return null;
        }
    }

    public void Write(FrameFigures figures)
    {
        var c = CultureInfo.InvariantCulture;
        row.Clear();
        row.Append(figures.Frame - 1).Append(',')
            .Append(figures.FrameMs.ToString("0.000", c)).Append(',')
            .Append(figures.TrackerMs.ToString("0.000", c)).Append(',')
            .Append(figures.TargetsTracked).Append(',')
            .Append(figures.CameraDropped ? '1' : '0').Append(',')
            .Append(WallClock.Now.TimeOfDay.TotalSeconds.ToString("0.000", c));
        writer.WriteLine(row);
    }

    public void Dispose()
    {
        try
        {
            // Disposing flushes the buffers, so a full disk may only show up here; it is logged
            // and the shutdown goes on.
            writer.Dispose();
        }
        catch (IOException ex)
        {
            Log.Error($"The frame figures could not be written to the end of {Path}: {ex.Message}");
        }
    }
}
