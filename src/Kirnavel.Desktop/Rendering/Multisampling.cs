namespace Kirnavel.Desktop.Rendering;

/// <summary>
/// How many samples per pixel the window asks for. A graphics card resolves 4× multisampling almost for free;
/// Mesa's software rasteriser stores and resolves every sample on the processor, which costs milliseconds a frame
/// even for an empty window, so there it is left off. The window's samples are fixed when it opens, before the GL
/// can say what it is, so the choice is made from what the system shows: a render device, or Mesa told to draw in
/// software. Should a multisampled window still land on software GL, drawing turns multisampling off.
/// </summary>
public static class Multisampling
{
    public const int CARD_SAMPLES = 4;

    /// <summary>The samples to ask for: <see cref="CARD_SAMPLES"/> on a graphics card, none in software.</summary>
    public static int For(bool software) => software ? 0 : CARD_SAMPLES;

    /// <summary>Whether the GL will draw on the processor, from the environment and the device nodes present.</summary>
    public static bool ExpectSoftware(Func<string, string?> environment, Func<string, bool> hasDevices)
    {
        string forced = environment("LIBGL_ALWAYS_SOFTWARE") ?? "";
        if (forced is "1" or "true" or "yes")
        {
            return true;
        }

        if ((environment("GALLIUM_DRIVER") ?? "") is "llvmpipe" or "softpipe" or "swr")
        {
            return true;
        }

        return !hasDevices("/dev/dri/renderD*") && !hasDevices("/dev/nvidia[0-9]*");
    }

    /// <summary>The same, for this machine.</summary>
    public static bool ExpectSoftware() => ExpectSoftware(Environment.GetEnvironmentVariable, HasDevices);

    private static bool HasDevices(string pattern)
    {
        string dir = Path.GetDirectoryName(pattern)!;
        return Directory.Exists(dir) && Directory.EnumerateFileSystemEntries(dir, Path.GetFileName(pattern).Replace("[0-9]", "", StringComparison.Ordinal)).Any();
    }
}
