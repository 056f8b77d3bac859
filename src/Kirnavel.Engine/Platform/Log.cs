namespace Kirnavel.Engine.Platform;

/// <summary>The engine's log. Lines go to every sink: the console by default, the log file once the host adds it.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<ILogSink?> Scoped = new();
    private static ILogSink[] sinks = { new ConsoleLogSink() };

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes one line: control characters in the message are escaped and a very long one is cut (<see cref="LogText"/>).</summary>
    public static void Write(LogLevel level, string message)
    {
        message = LogText.Clean(message);
        Scoped.Value?.Write(level, message);
        foreach (var sink in Volatile.Read(ref sinks))
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk must not take the program down with the log.
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = sinks.Append(sink).ToArray();
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = sinks.Where(s => s != sink).ToArray();
        }
    }

    /// <summary>
    /// Lines written from this flow of execution (and the work it starts) also go to this sink, and no other flow's
    /// lines do: what a caller running beside others needs to see only its own. Null ends it.
    /// </summary>
    public static void SetScopedSink(ILogSink? sink) => Scoped.Value = sink;

    /// <summary>This flow's scoped sink, so that a new one can pass lines on to it and put it back when done.</summary>
    public static ILogSink? ScopedSink => Scoped.Value;

    /// <summary>Silences the console (tests keep their output readable); other sinks stay.</summary>
    public static bool ConsoleEnabled
    {
        get => ConsoleLogSink.Enabled;
        set => ConsoleLogSink.Enabled = value;
    }
}
