using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kirnavel.Desktop.Capture;

/// <summary>
/// Reads the window's back buffer straight from OpenGL (the context raylib made current): one copy of the pixels,
/// bottom row first, with no allocation and no flip on the calling thread.
/// </summary>
public static unsafe partial class GlReadback
{
    private const uint GL_RGBA = 0x1908;
    private const uint GL_BGRA = 0x80E1;
    private const uint GL_UNSIGNED_BYTE = 0x1401;
    private const uint GL_PACK_ALIGNMENT = 0x0D05;

    /// <summary>Copies the rectangle at (x, y), GL's bottom-left origin, as RGBA rows from the bottom up.</summary>
    public static void ReadRgba(Span<byte> destination, int x, int y, int width, int height) =>
        Read(destination, x, y, width, height, GL_RGBA);

    /// <summary>As <see cref="ReadRgba"/> in BGRA order, the software renderer's own layout, so the copy is a plain one.</summary>
    public static void ReadBgra(Span<byte> destination, int x, int y, int width, int height) =>
        Read(destination, x, y, width, height, GL_BGRA);

    /// <summary>Waits until the frame's drawing is done (the buffer swap would wait for it too), so a read after it is only the copy.</summary>
    public static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        glFinish();
    }

    private static void Read(Span<byte> destination, int x, int y, int width, int height, uint format)
    {
        if (destination.Length < width * height * 4)
        {
            throw new ArgumentException("The buffer is too small for the rectangle.", nameof(destination));
        }

        // Raylib batches its draws: whatever is still batched must reach the buffer first.
        Rlgl.DrawRenderBatchActive();
        glPixelStorei(GL_PACK_ALIGNMENT, 1);
        fixed (byte* data = destination)
        {
            glReadPixels(x, y, width, height, format, GL_UNSIGNED_BYTE, data);
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    [LibraryImport("libGL.so.1")]
    private static partial void glPixelStorei(uint name, int value);
}
