namespace Kirnavel.Engine.Platform;

public sealed class ConsoleLogSink : ILogSink
{
    public static bool Enabled { get; set; } = true;

    /// <summary>Set when there is no log file: then every line goes to standard error, where it is kept.</summary>
    public static bool InfoToStandardError { get; set; }

    public void Write(LogLevel level, string message)
    {
        if (!Enabled)
        {
            return;
        }

        var line = LogFormat.Line(level, message);
        if (level == LogLevel.Info && !InfoToStandardError)
        {
            Console.Out.WriteLine(line);
        }
        else
        {
            Console.Error.WriteLine(line);
        }
    }
}
