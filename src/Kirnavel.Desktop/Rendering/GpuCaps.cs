using System.Runtime.InteropServices;
using Kirnavel.Engine.Platform;

namespace Kirnavel.Desktop.Rendering;

/// <summary>What the window's GL offers beyond the basics, asked once the window is open (software GL differs from a card).</summary>
public static unsafe partial class GpuCaps
{
    private const int GL_SAMPLES = 0x80A9;
    private const int GL_MAX_TEXTURE_MAX_ANISOTROPY = 0x84FF;
    private const int GL_RENDERER = 0x1F01;

    private static readonly Lazy<(int Samples, float MaxAnisotropy, string Renderer)> Values = new(Query);

    /// <summary>Samples per pixel of the window (0 or 1: no multisampling).</summary>
    public static int Samples => Values.Value.Samples;

    /// <summary>
    /// Anisotropic filtering where a graphics card does it. Software GL (Mesa's llvmpipe) offers it too, but compiles
    /// each anisotropic sampler for seconds and freezes the window whenever a model first shows: there it is left off.
    /// </summary>
    public static bool Anisotropic => Values.Value.MaxAnisotropy >= 4f && !Software;

    /// <summary>The GL draws on the processor (Mesa's llvmpipe, softpipe or swrast).</summary>
    public static bool Software => Values.Value.Renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || Values.Value.Renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || Values.Value.Renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>Writes one log line with what was found.</summary>
    public static void Describe() =>
        Log.Info($"Graphics: {(Values.Value.Renderer.Length > 0 ? Values.Value.Renderer + ", " : "")}"
            + $"{(Samples > 1 ? $"{Samples}x multisampling" : "no multisampling")}, "
            + (Anisotropic ? $"anisotropic filtering up to {Values.Value.MaxAnisotropy:0}x" : Software ? "no anisotropic filtering (software GL)" : "no anisotropic filtering")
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

    [LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    private static partial int GetError();
}
