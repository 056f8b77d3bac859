using System.Numerics;
using Kirnavel.Engine.Content;

namespace Kirnavel.Engine.Graphics;

/// <summary>How a mesh looks: a tint, a main texture and further named textures (such as a colouring page's capture).</summary>
public sealed class Material : IAsset
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    public const string MainTextureName = "_MainTex";

    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }

    /// <summary>RGBA tint, each 0 to 1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Lit by the scene's light unless set; flat colour then.</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Tint of the mesh's back (where its own normals turn away from +z), blended in round its rim: the back of an
    /// inflated figure shows its colours toned, not a second front. White leaves the back as the front.
    /// </summary>
    public Vector4 BackColor { get; set; } = Vector4.One;

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    public Texture2D? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;

    public void SetTexture(string property, Texture2D? texture) => textures[property] = texture;

    public IReadOnlyDictionary<string, Texture2D?> Textures => textures;

    /// <summary>Set when the bundle that loaded the material is unloaded.</summary>
    public bool IsDestroyed { get; private set; }

    public void MarkDestroyed() => IsDestroyed = true;

    /// <summary>The renderer this material was copied for (see <see cref="MeshRenderer.OwnMaterial"/>); null for shared assets.</summary>
    internal MeshRenderer? InstanceOwner { get; set; }

    public Material Copy()
    {
        var copy = new Material(Name) { Color = Color, Unlit = Unlit, BackColor = BackColor };
        foreach (var pair in textures)
        {
            copy.textures[pair.Key] = pair.Value;
        }

        return copy;
    }
}
