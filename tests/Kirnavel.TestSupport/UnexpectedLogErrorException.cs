namespace Kirnavel.TestSupport;

/// <summary>A test wrote error lines to the log that it did not declare: a fault that would otherwise stay hidden.</summary>
public sealed class UnexpectedLogErrorException : Exception
{
    public UnexpectedLogErrorException(IReadOnlyList<string> lines)
        : base($"The log has {lines.Count} error line(s) the test did not expect:\n" + string.Join("\n", lines))
    {
        Lines = lines;
    }

    public IReadOnlyList<string> Lines { get; }
}
