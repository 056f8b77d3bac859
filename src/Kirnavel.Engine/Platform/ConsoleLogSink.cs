namespace Kirnavel.Engine.Platform;

/// <summary>The log on the terminal: the one place a library writes to the console.</summary>
#pragma warning disable RS0030 // the console is this sink's whole job
public sealed class ConsoleLogSink : ILogSink
{
    public static bool Enabled { get; set; } = true;

    /// <summary>Set when there is no log file: then every line goes to standard error, where it is kept.</summary>
    public static bool InfoToStandardError { get; set; }

    /// <summary>The log file failed: says why on standard error, which keeps every line from now on.</summary>
    public static void LoseLogFile(string reason)
    {
        InfoToStandardError = true;
        Console.Error.WriteLine(LogFormat.Line(LogLevel.Error, reason));
    }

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
#pragma warning restore RS0030
