using System.Runtime.InteropServices;
using Kirnavel.Engine.Platform;

namespace Kirnavel.Desktop.Rendering;

/// <summary>What the window's GL offers beyond the basics, asked once the window is open (software GL differs from a card).</summary>
public static unsafe partial class GpuCaps
{
    private const int GL_SAMPLES = 0x80A9;
    private const int GL_MAX_TEXTURE_MAX_ANISOTROPY = 0x84FF;
    private const int GL_RENDERER = 0x1F01;
    private const int GL_MULTISAMPLE = 0x809D;

    private static readonly Lazy<(int Samples, float MaxAnisotropy, string Renderer)> Queried = new(Query);

    private static (int Samples, float MaxAnisotropy, string Renderer) Values => Queried.Value;

    /// <summary>Samples per pixel of the window (0 or 1: no multisampling).</summary>
    public static int Samples => Values.Samples;

    /// <summary>
    /// Anisotropic filtering where a graphics card does it. Software GL (Mesa's llvmpipe) offers it too, but compiles
    /// each anisotropic sampler for seconds and freezes the window whenever a model first shows: there it is left off.
    /// </summary>
    public static bool Anisotropic => Values.MaxAnisotropy >= 4f && !Software;

    /// <summary>The GL draws on the processor (Mesa's llvmpipe, softpipe or swrast).</summary>
    public static bool Software => Values.Renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || Values.Renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || Values.Renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>Rasterises single-sampled from now on, in a window that has samples.</summary>
    public static void DisableMultisampling()
    {
        if (OperatingSystem.IsLinux())
        {
            Disable(GL_MULTISAMPLE);
            Log.Info("Software GL in a multisampled window: drawing without multisampling.");
        }
    }

    /// <summary>Writes one log line with what was found.</summary>
    public static void Describe() =>
        Log.Info($"Graphics: {(Values.Renderer.Length > 0 ? Values.Renderer + ", " : "")}"
            + $"{(Samples > 1 ? $"{Samples}x multisampling" : "no multisampling")}, "
            + (Anisotropic ? $"anisotropic filtering up to {Values.MaxAnisotropy:0}x" : Software ? "no anisotropic filtering (software GL)" : "no anisotropic filtering")
            + ", mipmaps.");

    private static (int, float, string) Query()
    {
        if (!OperatingSystem.IsLinux())
        {
            return (0, 0f, "");
        }

        try
        {
            int samples = 0;
            float anisotropy = 0f;
            GetIntegerv(GL_SAMPLES, &samples);
            // Without the extension the call fails and leaves the value at 0.
            GetFloatv(GL_MAX_TEXTURE_MAX_ANISOTROPY, &anisotropy);
            while (GetError() != 0)
            {
            }

            var renderer = Marshal.PtrToStringUTF8((nint)GetString(GL_RENDERER)) ?? "";
            return (samples, anisotropy, renderer);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return (0, 0f, "");
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial byte* GetString(int name);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(int name, int* value);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetFloatv")]
    private static partial void GetFloatv(int name, float* value);

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void Disable(int capability);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    private static partial int GetError();
}
