using System.Runtime.InteropServices;

namespace Kirnavel.Tracking;

/// <summary>
/// Gives freed native memory back to the system. OpenCV frees a closed product's card images into the C library's
/// heap, which keeps those pages for reuse: without a trim the process stays tens to hundreds of MB larger after
/// every product, though nothing is in use.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>
    /// Trims on a worker a moment from now, once the frame that still used the released images is over. The managed
    /// heap's large objects (a product's pictures, sounds and frame buffers) are compacted first, once: otherwise the
    /// space they leave stays with the process as holes between what is still alive.
    /// </summary>
    public static void TrimSoon() => _ = Task.Run(async () =>
    {
        await Task.Delay(500).ConfigureAwait(false);
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Optimized, blocking: false, compacting: true);
        Trim();
    });

    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no trim): its heap is left as it is.
        }
    }

    /// <summary>
    /// Keeps the C library to two heaps for the whole process. By default each thread that allocates at a busy
    /// moment gets a heap of its own (up to eight per core): the camera worker, OpenCV's and the GL driver's
    /// threads each kept tens of MB of freed memory in theirs, and the process grew by that much with every
    /// product played. With two, freed memory is reused and trimmed.
    /// </summary>
    public static void LimitHeaps()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallOpt(M_ARENA_MAX, 2);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its heap is left as it is.
        }
    }

    private const int M_ARENA_MAX = -8;

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
