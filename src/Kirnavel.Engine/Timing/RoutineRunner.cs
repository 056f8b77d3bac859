/*
 * Keeps started routines in a pending list until ResumeFrame moves them to the running list and
 * resumes those whose wait is over. Fixed-step and end-of-frame waits have their own passes over
 * the running list. Each resume goes on to the next yield, and the value yielded there decides
 * which pass takes the routine next. Stopping only marks a routine; ResumeFrame later drops it.
 */
using System.Collections;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Timing;

/// <summary>
/// Steps every routine of a world. A routine starts at the next routine pass: one started during an update
/// runs in the same frame, one started by another routine runs from the next frame.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Clock clock;
    private readonly List<Routine> running = new();
    private readonly List<Routine> pending = new();

    public RoutineRunner(Clock clock) => this.clock = clock;

    public int Count => running.Count(r => r.IsRunning) + pending.Count(r => r.IsRunning);

    public Routine Start(Component host, IEnumerator body)
    {
        var routine = new Routine(host, body);
        if (!host.SceneObject.ActiveInHierarchy || host.IsDestroyed)
        {
            Platform.Log.Warning($"Routine not started: '{host.SceneObject.Path}' is inactive.");
            // The caller still gets a handle, already finished, so a routine that yields it is not
            // held up forever.
            routine.Stop();
            return routine;
        }

        routine.Waiting = StartMarker.Instance;
        pending.Add(routine);
        return routine;
    }

    public void StopAll(Component host)
    {
        foreach (var r in running.Concat(pending))
        {
            if (r.Host == host)
            {
                r.Stop();
            }
        }
    }

    internal void ResumeFrame()
    {
        running.AddRange(pending);
        pending.Clear();
        foreach (var r in running.ToArray())
        {
            // IsRunning is read at each turn because a routine resumed earlier in this pass may
            // have stopped this one.
            if (r.IsRunning && IsReadyInFrame(r))
            {
                Resume(r);
            }
        }

        running.RemoveAll(r => !r.IsRunning);
    }

    internal void ResumeFixedStep() => ResumeWhere(r => r.Waiting is WaitForFixedStep);

    internal void ResumeEndOfFrame() => ResumeWhere(r => r.Waiting is WaitForEndOfFrame);

    private void ResumeWhere(Func<Routine, bool> ready)
    {
        foreach (var r in running.ToArray())
        {
            if (r.IsRunning && ready(r))
            {
                Resume(r);
            }
        }
    }

    /// <summary>
    /// Null and unrecognised values wait just one frame. Failed background work counts as done, and
    /// a stopped routine as finished, so their waiters go on.
    /// </summary>
    private bool IsReadyInFrame(Routine r) => r.Waiting switch
    {
        null => true,
        StartMarker => true,
        WaitForSeconds => clock.TimeExact + 1e-9 >= r.WakeTime,
        IAsyncOperation op => op.IsDone,
        Routine other => !other.IsRunning,
        WaitUntil until => until.Condition(),
        WaitForFixedStep or WaitForEndOfFrame => false,
        _ => true,
    };

    private void Resume(Routine r)
    {
        r.Waiting = null;
        r.Advance();
        if (r.Waiting is WaitForSeconds wait)
        {
            // Counted from the frame's start: 0.5 seconds yielded at 2.0 ends in the first frame
            // at 2.5 or later.
            r.WakeTime = clock.TimeExact + wait.Seconds;
        }
    }

    private sealed class StartMarker
    {
        public static readonly StartMarker Instance = new();
    }
}
