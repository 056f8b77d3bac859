using Kirnavel.App.Core;
using Kirnavel.Engine.Graphics;

namespace Kirnavel.App.Behaviours;

/// <summary>On a colouring page's model: once the model is shown, wears the captured page as its main texture.</summary>
public sealed class RCGetTexture : BaseElement
{
    public RenderCamera? RenderCamera;

    private Texture2D? capturedTexture;

    public bool IsObjectShowed { get; set; }

    protected override void OnUpdate()
    {
        if (!IsObjectShowed || RenderCamera == null || capturedTexture != null || RenderCamera.TargetTexture == null)
        {
            return;
        }

        capturedTexture = RenderCamera.TargetTexture;
        // The renderer's own material: the bundle's is shared by every page's model.
        SceneObject.GetComponent<MeshRenderer>()?.OwnMaterial?.SetTexture(Material.MainTextureName, capturedTexture);
    }
}
