using Kirnavel.App.Core;
using Kirnavel.Engine.Graphics;

namespace Kirnavel.App.Behaviours;

/// <summary>Copies the main mesh's texture to the model's other meshes whenever it changes.</summary>
public sealed class MultiMeshColoringBehavior : BaseElement
{
    public MeshRenderer? MainRenderer;
    public MeshRenderer[] TexturedObjects = Array.Empty<MeshRenderer>();

    public Texture2D? PrevTexture { get; set; }

    private bool copiedOnce;

    protected override void OnFixedStep()
    {
        var t = MainRenderer?.Material?.GetTexture(Material.MainTextureName);
        if (!copiedOnce || t != PrevTexture)
        {
            foreach (var renderer in TexturedObjects)
            {
                renderer.Material?.SetTexture(Material.MainTextureName, t);
            }

            copiedOnce = true;
        }

        PrevTexture = t;
    }
}
