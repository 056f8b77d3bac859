using Kirnavel.Engine.Platform;

namespace Kirnavel.TestSupport;

/// <summary>
/// Records the log lines written from the code that created it (and the work that code starts) while it lives;
/// tests running in parallel do not see each other's lines.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public LogCapture() => Log.SetScopedSink(this);

    public IReadOnlyList<string> Messages
    {
        get
        {
            lock (lines)
            {
                return lines.Select(l => l.Message).ToList();
            }
        }
    }

    public bool Contains(string text) => Messages.Any(m => m.Contains(text, StringComparison.Ordinal));

    public int Count(string text) => Messages.Count(m => m.Contains(text, StringComparison.Ordinal));

    public void Write(LogLevel level, string message)
    {
        lock (lines)
        {
            lines.Add((level, message));
        }
    }

    public void Dispose() => Log.SetScopedSink(null);
}
