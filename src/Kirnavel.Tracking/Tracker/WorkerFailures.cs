using Kirnavel.Engine.Platform;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// What went wrong on the camera worker, seen from the main thread: each distinct failure (its type and where it
/// was thrown) is logged once with its stack trace, and failures in a row are counted so the screen can say that
/// recognition has stopped. A frame that goes through clears the count.
/// </summary>
public sealed class WorkerFailures
{
    /// <summary>Frames in a row that failed before recognition counts as stopped (half a second at 60 frames a second).</summary>
    public const int STOPPED_AFTER = 30;

    private readonly HashSet<string> logged = new(StringComparer.Ordinal);

    /// <summary>Failed frames since the last one that went through.</summary>
    public int InARow { get; private set; }

    /// <summary>Every failed frame so far.</summary>
    public long Total { get; private set; }

    /// <summary>Distinct failures logged so far.</summary>
    public int Distinct => logged.Count;

    public bool KeepsFailing => InARow >= STOPPED_AFTER;

    public void Failed(Exception failure, string where)
    {
        InARow++;
        Total++;
        foreach (var single in Unwrap(failure))
        {
            if (logged.Add(KeyOf(single)))
            {
                Log.Error($"Recognition failed while {where} (logged once; the worker restarts on the next frame): {single}");
            }
        }
    }

    public void Succeeded() => InARow = 0;

    /// <summary>
    /// A failure's type and the frame it was thrown in. The frames further out differ with the thread that happened to
    /// run the work, and the message often carries a changing number.
    /// </summary>
    private static string KeyOf(Exception failure)
    {
        var thrownIn = (failure.StackTrace ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .FirstOrDefault(line => line.StartsWith("at ", StringComparison.Ordinal));
        return failure.GetType().FullName + "\n" + thrownIn;
    }

    /// <summary>The failures an aggregate (what parallel work throws) stands for, each on its own.</summary>
    private static IEnumerable<Exception> Unwrap(Exception failure) =>
        failure is AggregateException aggregate ? aggregate.Flatten().InnerExceptions : new[] { failure };
}
