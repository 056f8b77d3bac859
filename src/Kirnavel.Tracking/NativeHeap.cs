using System.Runtime.InteropServices;

namespace Kirnavel.Tracking;

/// <summary>
/// Gives freed native memory back to the system. OpenCV frees a closed product's card images into the C library's
/// heap, which keeps those pages for reuse: without a trim the process stays tens to hundreds of MB larger after
/// every product, though nothing is in use.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>Trims on a worker a moment from now, once the frame that still used the released images is over.</summary>
    public static void TrimSoon() => _ = Task.Run(async () =>
    {
        await Task.Delay(500).ConfigureAwait(false);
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

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
