namespace Kirnavel.Engine.UI.Scripting;

/// <summary>A script line that cannot be read or whose step failed; carries the line number.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(int lineNumber, string message)
        : base($"line {lineNumber}: {message}") => LineNumber = lineNumber;

    public int LineNumber { get; }
}
