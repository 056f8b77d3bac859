using Kirnavel.Engine.Platform;

namespace Kirnavel.Engine.Timing;

/// <summary>
/// Work run on the thread pool that a routine can yield on. Whatever the work throws is caught, logged once
/// with its stack trace and kept in <see cref="Failure"/>, so the task never ends unobserved.
/// </summary>
public sealed class BackgroundWork<T> : IAsyncOperation
{
    private readonly Task<T> task;

    /// <summary>Starts <paramref name="work"/> now; <paramref name="what"/> names it in the log ("reading the card pictures").</summary>
    public BackgroundWork(string what, Func<T> work)
    {
        What = what;
        task = Task.Run(() =>
        {
            try
            {
                return work();
            }
            catch (Exception ex)
            {
                Failure = ex;
                Log.Error($"Background work failed while {what}: {ex}");
                return default!;
            }
        });
    }

    public string What { get; }

    public bool IsDone => task.IsCompleted;

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>What the work returned; default while it runs and when it failed.</summary>
    public T? Result => task.IsCompleted ? CompletedTask.ResultOf(task) : default;

    public Exception? Failure { get; private set; }
}
