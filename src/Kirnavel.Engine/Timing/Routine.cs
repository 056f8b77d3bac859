using System.Collections;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Timing;

/// <summary>A running resumable routine: a stack of enumerators (nested routines) and what it waits for.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        stack.Push(body);
    }

    public Component Host { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Yielding a routine handle waits until that routine has finished.</summary>
    public bool IsFinished => !IsRunning;

    internal object? Waiting { get; set; }

    internal double WakeTime { get; set; }

    public void Stop()
    {
        IsRunning = false;
        stack.Clear();
        Waiting = null;
    }

    /// <summary>Runs the routine to its next yield. Returns the yielded value.</summary>
    internal void Advance()
    {
        while (IsRunning)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Platform.Log.Error($"Routine of {Host.GetType().Name} on '{Host.SceneObject.Path}' failed: {ex}");
                Stop();
                return;
            }

            // The routine may have stopped itself (by deactivating its own object) inside that step.
            if (!IsRunning)
            {
                return;
            }

            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    Stop();
                    return;
                }

                continue;
            }

            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }

            Waiting = top.Current;
            return;
        }
    }
}
