namespace Kirnavel.Engine.Platform;

/// <summary>The log on the terminal: the one place a library writes to the console.</summary>
#pragma warning disable RS0030 // the console is this sink's whole job
public sealed class ConsoleLogSink : ILogSink
{
    public static bool Enabled { get; set; } = true;

    public void Write(LogLevel level, string message)
    {
        if (!Enabled)
        {
            return;
        }

        var line = LogFormat.Line(level, message);
        if (level == LogLevel.Info)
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
