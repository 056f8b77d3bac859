using Kirnavel.Engine.Platform;

namespace Kirnavel.TestSupport;

/// <summary>
/// Records the log lines written from the code that created it (and the work that code starts) while it lives;
/// tests running in parallel do not see each other's lines. Captures nest: lines also reach the capture that was
/// in place before this one (a test's own capture inside an <see cref="AppHarness"/>), which is put back on dispose.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = new();
    private readonly List<string> errors = new();
    private readonly List<string> expected = new();
    private readonly ILogSink? outer;
    private int errorsChecked;

    public LogCapture()
    {
        outer = Log.ScopedSink;
        Log.SetScopedSink(this);
    }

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

    /// <summary>The error lines only.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (lines)
            {
                return errors.ToList();
            }
        }
    }

    public bool Contains(string text) => Messages.Any(m => m.Contains(text, StringComparison.Ordinal));

    public int Count(string text) => Messages.Count(m => m.Contains(text, StringComparison.Ordinal));

    /// <summary>Declares error lines containing <paramref name="text"/> part of what the test provokes.</summary>
    public void ExpectError(string text)
    {
        lock (lines)
        {
            expected.Add(text);
        }
    }

    /// <summary>Throws when an error line was written that no <see cref="ExpectError"/> declared; each line is reported once.</summary>
    public void ThrowOnUnexpectedErrors()
    {
        string[] unexpected;
        lock (lines)
        {
            // Called every frame: only the lines written since the last call are looked at.
            unexpected = errors.Skip(errorsChecked).Where(m => !expected.Any(e => m.Contains(e, StringComparison.Ordinal))).ToArray();
            errorsChecked = errors.Count;
        }

        if (unexpected.Length > 0)
        {
            throw new UnexpectedLogErrorException(unexpected);
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (lines)
        {
            lines.Add((level, message));
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        }

        outer?.Write(level, message);
    }

    public void Dispose() => Log.SetScopedSink(outer);
}
