using Kirnavel.Engine.Platform;

namespace Kirnavel.Fuzzing;

/// <summary>Keeps the console free of the thousands of refusals a fuzz run logs; restores it on disposal.</summary>
public sealed class QuietLog : IDisposable
{
    private readonly bool wasEnabled = Log.ConsoleEnabled;

    public QuietLog() => Log.ConsoleEnabled = false;

    public void Dispose() => Log.ConsoleEnabled = wasEnabled;
}
