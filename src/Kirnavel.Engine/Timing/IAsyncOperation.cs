namespace Kirnavel.Engine.Timing;

/// <summary>Work that completes in the background; a routine that yields it resumes in the first frame after it is done.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    /// <summary>Fraction from 0 to 1, as far as the operation knows.</summary>
    float Progress { get; }
}
