namespace Kirnavel.Bench.Tracking;

/// <summary>This process's resident memory as the kernel counts it (managed heap, OpenCV's images and all).</summary>
internal static class ResidentMemory
{
    public static long Current() => StatusBytes("VmRSS:");

    /// <summary>The most resident since the start, or since <see cref="ResetPeak"/>.</summary>
    public static long Peak() => StatusBytes("VmHWM:");

    /// <summary>Starts the peak again from what is resident now (Linux: "5" to clear_refs).</summary>
    public static void ResetPeak() => File.WriteAllText("/proc/self/clear_refs", "5");

    private static long StatusBytes(string key)
    {
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith(key, StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) * 1024;
    }
}
