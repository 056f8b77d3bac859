using System.Runtime.ExceptionServices;

namespace Kirnavel.Fuzzing;

/// <summary>
/// Runs one reader call on a pool thread and waits for it, so that a hang (no answer within <see cref="MaxSeconds"/>) or an
/// allocation past the stated bound fails the input the same way an unhandled exception does.
/// </summary>
public static class FuzzGuard
{
    /// <summary>Bytes one read of one input may allocate on its thread.</summary>
    public const long MAX_ALLOCATED_BYTES = 256L << 20;

    public const int MaxSeconds = 10;

    public static void Run(Action read, long maxAllocatedBytes = MAX_ALLOCATED_BYTES)
    {
        Exception? error = null;
        long allocated = 0;
        var work = Task.Factory.StartNew(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                read();
            }
            catch (Exception ex)
            {
                error = ex;
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }, CancellationToken.None, TaskCreationOptions.DenyChildAttach, TaskScheduler.Default);
        if (!work.Wait(TimeSpan.FromSeconds(MaxSeconds)))
        {
            throw new FuzzFailure($"no answer within {MaxSeconds} s");
        }

        if (error != null)
        {
            ExceptionDispatchInfo.Throw(error);
        }

        if (allocated > maxAllocatedBytes)
        {
            throw new FuzzFailure($"allocated {allocated} bytes, more than the {maxAllocatedBytes} allowed");
        }
    }

    /// <summary>Fails the input unless the property holds.</summary>
    public static void Expect(bool property, string what)
    {
        if (!property)
        {
            throw new FuzzFailure(what);
        }
    }
}
