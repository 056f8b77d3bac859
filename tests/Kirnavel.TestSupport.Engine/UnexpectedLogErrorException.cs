namespace Kirnavel.TestSupport;

/// <summary>A test wrote error lines to the log that it did not declare: a fault that would otherwise stay hidden.</summary>
public sealed class UnexpectedLogErrorException : Exception
{
    /// <param name="context">What else helps to see why (a program's output), after the lines.</param>
    public UnexpectedLogErrorException(IReadOnlyList<string> lines, string? context = null)
        : base($"The log has {lines.Count} error line(s) the test did not expect:\n" + string.Join("\n", lines) +
               (context != null ? "\n--- the run's output:\n" + context : ""))
    {
        Lines = lines;
    }

    public IReadOnlyList<string> Lines { get; }
}
