using Kirnavel.App.Core;
using Kirnavel.Engine.Graphics;

namespace Kirnavel.App.Behaviours;

/// <summary>Copies the main mesh's texture to the model's other meshes whenever it changes.</summary>
public sealed class MultiMeshColoringBehavior : BaseElement
{
    public MeshRenderer? MainRenderer;
    public MeshRenderer[] TexturedObjects = Array.Empty<MeshRenderer>();

    public Texture2D? PrevTexture { get; set; }

    protected override void OnFixedStep()
    {
        var t = MainRenderer?.Material?.GetTexture(Material.MainTextureName);
        // Starting from none, so until the page has a picture the other meshes keep their own textures.
        if (t != PrevTexture)
        {
            foreach (var renderer in TexturedObjects)
            {
                renderer?.OwnMaterial?.SetTexture(Material.MainTextureName, t);
            }
        }

        PrevTexture = t;
    }
}
