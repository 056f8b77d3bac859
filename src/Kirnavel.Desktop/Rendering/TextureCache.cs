using Raylib_cs;
using EngineTexture = Kirnavel.Engine.Graphics.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Kirnavel.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures. A texture is uploaded on first use and again whenever its version
/// changes (in place when the size is the same); destroyed or long unused textures are released. Textures are
/// mipmapped and filtered anisotropically (where the GL has it) so that pictures drawn smaller or at a slant
/// stay sharp without shimmering; the camera frame, drawn about its own size and changed every frame, is not, and
/// neither is a texture that keeps changing (a colouring page captured from the camera): making its mipmaps again
/// at every change costs software GL several milliseconds a frame for each page in view. Models' pictures are filtered trilinearly only: under software GL, anisotropic sampling of a cut-out figure's
/// rim (its picture stretched along the edge, seen edge-on) cost seconds a frame.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private const int UNUSED_FRAMES = 600;
    /// <summary>Changes after which a texture counts as a live picture and loses its mipmaps.</summary>
    private const int LIVE_AFTER_CHANGES = 3;

    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private long frame;

    private sealed class Entry
    {
        public GpuTexture Gpu;
        public int Version;
        public int Width;
        public int Height;
        public long LastUsed;
        public bool Mipmapped;
        public bool Anisotropic;
        public int Changes;
    }

    public int Count => entries.Count;

    /// <summary>Whether the texture is on the GPU now (a <see cref="Get"/> would not upload it).</summary>
    public bool Has(EngineTexture texture) => entries.TryGetValue(texture, out var entry) && entry.Version == texture.Version;

    public GpuTexture Get(EngineTexture texture, bool mipmapped = true, bool anisotropic = true)
    {
        if (!entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry
            {
                Gpu = Upload(texture, mipmapped, anisotropic), Version = texture.Version, Width = texture.Width, Height = texture.Height,
                Mipmapped = mipmapped, Anisotropic = anisotropic,
            };
            entries[texture] = entry;
        }
        else if (entry.Version != texture.Version)
        {
            entry.Changes++;
            if (entry.Mipmapped && entry.Changes >= LIVE_AFTER_CHANGES)
            {
                Raylib.UnloadTexture(entry.Gpu);
                entry.Gpu = Upload(texture, mipmapped: false, entry.Anisotropic);
                entry.Mipmapped = false;
                entry.Width = texture.Width;
                entry.Height = texture.Height;
            }
            else if (entry.Width == texture.Width && entry.Height == texture.Height)
            {
                fixed (byte* data = texture.Pixels)
                {
                    Raylib.UpdateTexture(entry.Gpu, data);
                }

                if (entry.Mipmapped)
                {
                    Raylib.GenTextureMipmaps(ref entry.Gpu);
                }
            }
            else
            {
                Raylib.UnloadTexture(entry.Gpu);
                entry.Gpu = Upload(texture, entry.Mipmapped, entry.Anisotropic);
                entry.Width = texture.Width;
                entry.Height = texture.Height;
            }

            entry.Version = texture.Version;
        }

        entry.LastUsed = frame;
        return entry.Gpu;
    }

    /// <summary>Once per frame: releases what was destroyed or has not been drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0)
        {
            return;
        }

        foreach (var (texture, entry) in entries.ToArray())
        {
            if (texture.IsDestroyed || frame - entry.LastUsed > UNUSED_FRAMES)
            {
                Raylib.UnloadTexture(entry.Gpu);
                entries.Remove(texture);
            }
        }
    }

    private static GpuTexture Upload(EngineTexture texture, bool mipmapped, bool anisotropic)
    {
        fixed (byte* data = texture.Pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            if (mipmapped)
            {
                Filter(ref gpu, anisotropic);
            }
            else
            {
                Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            }

            return gpu;
        }
    }

    /// <summary>Mipmaps, trilinear filtering and, where asked and the GL has it, 4× anisotropic filtering.</summary>
    public static void Filter(ref GpuTexture gpu, bool anisotropic = true)
    {
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, anisotropic && GpuCaps.Anisotropic ? TextureFilter.Anisotropic4X : TextureFilter.Trilinear);
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }

        entries.Clear();
    }
}
