using Kirnavel.Engine.Content;
using StbImageSharp;

namespace Kirnavel.Engine.Graphics;

/// <summary>
/// An RGBA8 picture in memory, row 0 at the top. The renderer uploads it to the GPU and uploads again
/// whenever <see cref="Version"/> changes, so code that writes pixels calls <see cref="MarkChanged"/>.
/// </summary>
public sealed class Texture2D : IAsset
{
    public Texture2D(string name, int width, int height, byte[]? rgba = null)
    {
        if (width < 1 || height < 1)
        {
            throw new ArgumentException("A texture needs a positive size.");
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes, got {Pixels.Length}.");
        }
    }

    public string Name { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public byte[] Pixels { get; private set; }

    public int Version { get; private set; }

    public bool IsDestroyed { get; private set; }

    public static Texture2D FromPng(string name, byte[] data)
    {
        try
        {
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            return new Texture2D(name, image.Width, image.Height, image.Data);
        }
        catch (Exception ex) when (ex is not InvalidDataException)
        {
            throw new InvalidDataException($"'{name}' is not a readable image: {ex.Message}", ex);
        }
    }

    public static Texture2D Solid(string name, byte r, byte g, byte b, byte a = 255)
    {
        var texture = new Texture2D(name, 1, 1, new[] { r, g, b, a });
        return texture;
    }

    /// <summary>Replaces the picture (same or new size) and asks for an upload.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture '{Name}' needs {width * height * 4} bytes, got {rgba.Length}.");
        }

        Width = width;
        Height = height;
        Pixels = rgba;
        MarkChanged();
    }

    public void MarkChanged() => Version++;

    public void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => $"{Name} {Width}x{Height}";
}
