namespace Kirnavel.Engine.Timing;

/// <summary>
/// Reads the result of a task that has already completed: the one place allowed to touch <c>Result</c>, which the
/// banned-API list refuses everywhere else because on a task still running it blocks the thread.
/// </summary>
public static class CompletedTask
{
    /// <summary>The completed task's result; throws, rather than waits, when it has not completed.</summary>
    public static T ResultOf<T>(Task<T> task)
    {
        if (!task.IsCompleted)
        {
            throw new InvalidOperationException("The task is still running: reading its result would block the thread.");
        }

#pragma warning disable RS0030 // completed: reading the result does not block
        return task.Result;
#pragma warning restore RS0030
    }

    /// <summary>As <see cref="ResultOf{T}(Task{T})"/>, for a value task.</summary>
    public static T ResultOf<T>(ValueTask<T> task)
    {
        if (!task.IsCompleted)
        {
            throw new InvalidOperationException("The task is still running: reading its result would block the thread.");
        }

#pragma warning disable RS0030 // completed: reading the result does not block
        return task.Result;
#pragma warning restore RS0030
    }
}
