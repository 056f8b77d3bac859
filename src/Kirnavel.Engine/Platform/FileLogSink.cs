namespace Kirnavel.Engine.Platform;

/// <summary>
/// Appends log lines to a file; each line is flushed (in one write, at the file's end) so a crash keeps what led to it. When the file grows past
/// its cap it becomes "<c>path</c>.1" (replacing the older one) and a new file starts, so the log never fills a disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DEFAULT_MAX_BYTES = 8L << 20;
    public const string OLD_SUFFIX = ".1";

    private readonly object gate = new();
    private readonly long maxBytes;
    private StreamWriter? writer;

    /// <summary>Opens (or creates) the file; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public FileLogSink(string path, long maxBytes = DEFAULT_MAX_BYTES)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        Path = path;
        this.maxBytes = maxBytes;
        writer = Open();
    }

    public string Path { get; }

    /// <summary>The file log, or null (with the reason on standard error) when the file cannot be opened.</summary>
    public static FileLogSink? TryOpen(string path, long maxBytes = DEFAULT_MAX_BYTES)
    {
        try
        {
            return new FileLogSink(path, maxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ConsoleLogSink.LoseLogFile($"The log file {path} cannot be opened ({ex.Message}); logging to standard error only.");
            return null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (writer != null && writer.BaseStream.Length >= maxBytes)
            {
                Rotate();
            }

            writer?.WriteLine(LogFormat.Line(level, message));
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try
            {
                writer?.Dispose();
            }
            catch (IOException)
            {
                // A full disk fails the last flush; the lines were already lost to it.
            }

            writer = null;
        }
    }

    // Appended at the file's end on every write, so another copy of the app writing the same log never overwrites a line.
    private StreamWriter Open() => new(AppendOnlyFile.Open(Path), new System.Text.UTF8Encoding(false), 64 * 1024) { AutoFlush = true };

    private void Rotate()
    {
        try
        {
            writer!.Dispose();
        }
        catch (IOException)
        {
            // The rest of a line the disk refused; the new file starts clean.
        }

        writer = null;
        try
        {
            File.Move(Path, Path + OLD_SUFFIX, overwrite: true);
            writer = Open();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ConsoleLogSink.LoseLogFile($"The log file {Path} could not be rotated ({ex.Message}); logging to standard error only.");
        }
    }
}
