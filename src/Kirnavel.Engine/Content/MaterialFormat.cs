/*
 * Converts a material to JSON bytes and back, storing textures as asset names, not pixels. Write
 * gets each name from its callback, and Read turns each name back into a texture through its own,
 * so neither handles the bundle itself. The two share property names and version 1, so a change on
 * one side needs its match on the other.
 */
using System.Numerics;
using System.Text.Json;
using Kirnavel.Engine.Graphics;

namespace Kirnavel.Engine.Content;

/// <summary>A material as JSON: colour (RGBA 0–1), unlit flag, back colour and named textures, each a texture asset of the bundle.</summary>
internal static class MaterialFormat
{
    public const string Format = "kirnavel-material";

    /// <summary>
    /// ContentBundleWriter runs this when the bundle is built, not in AddMaterial, so textures may
    /// be added after the material that uses them.
    /// </summary>
    public static byte[] Write(Material material, Func<IAsset, string?> assetName) => JsonWrite.Document(w =>
    {
        w.WriteStartObject();
        w.WriteString("format", Format);
        w.WriteNumber("version", 1);
        w.WritePropertyName("color");
        JsonWrite.Numbers(w, material.Color.X, material.Color.Y, material.Color.Z, material.Color.W);
        w.WriteBoolean("unlit", material.Unlit);
        // White is the default of a new Material, so it is left out and Read gets it back by
        // finding no property.
        if (material.BackColor != Vector4.One)
        {
            w.WritePropertyName("backColor");
            JsonWrite.Numbers(w, material.BackColor.X, material.BackColor.Y, material.BackColor.Z, material.BackColor.W);
        }

        w.WriteStartObject("textures");
        // Sorted because dictionary order is not guaranteed, and the bundle's bytes must be the
        // same for the same inputs.
        foreach (var pair in material.Textures.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // A slot set to null is written as JSON null, so its key survives the round trip.
            if (pair.Value == null)
            {
                w.WriteNull(pair.Key);
                continue;
            }

            w.WriteString(pair.Key, assetName(pair.Value)
                ?? throw new NotSupportedException($"Material '{material.Name}' uses texture '{pair.Value.Name}', which was not added to the bundle."));
        }

        w.WriteEndObject();
        w.WriteEndObject();
    });

    /// <summary>
    /// The JSON holds no name, so the caller supplies it; absent properties keep the Material
    /// defaults.
    /// </summary>
    public static Material Read(string name, byte[] data, Func<string, object?> loadAsset)
    {
        using var document = JsonRead.Parse(data, $"Material '{name}'");
        var root = document.RootElement;
        var what = $"Material '{name}'";
        JsonRead.RequireFormat(root, Format, 1, what);
        var material = new Material(name) { Unlit = JsonRead.Bool(root, "unlit", false, what) };
        if (JsonRead.TryProperty(root, "color", out var color))
        {
            var c = JsonRead.Floats(color, 4, $"{what}: \"color\"");
            material.Color = new Vector4(c[0], c[1], c[2], c[3]);
        }

        if (JsonRead.TryProperty(root, "backColor", out var backColor))
        {
            var c = JsonRead.Floats(backColor, 4, $"{what}: \"backColor\"");
            material.BackColor = new Vector4(c[0], c[1], c[2], c[3]);
        }

        if (JsonRead.TryProperty(root, "textures", out var textures))
        {
            if (textures.ValueKind != JsonValueKind.Object)
            {
                throw new ContentFormatException($"{what}: \"textures\" must be an object.");
            }

            foreach (var property in textures.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.Null)
                {
                    material.SetTexture(property.Name, null);
                    continue;
                }

                var textureName = property.Value.ValueKind == JsonValueKind.String
                    ? property.Value.GetString()!
                    : throw new ContentFormatException($"{what}: texture '{property.Name}' must be an asset name.");
                // The cast makes an asset of another kind fail just like a missing one.
                material.SetTexture(property.Name, loadAsset(textureName) as Texture2D
                    ?? throw new ContentFormatException($"{what} uses texture '{textureName}', which the bundle does not hold."));
            }
        }

        return material;
    }
}
