using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Graphics;

/// <summary>Draws a mesh with a material at its object's world transform while enabled and active.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;

    /// <summary>The material drawn with; often an asset shared by every renderer loaded from the same bundle.</summary>
    public Material? Material;

    /// <summary>
    /// This renderer's own copy of its material, made on first use and drawn from then on, so that changing it
    /// never changes another renderer (or another copy of the same template) that shares the asset.
    /// </summary>
    public Material? OwnMaterial
    {
        get
        {
            if (Material == null)
            {
                return null;
            }

            if (!ReferenceEquals(Material.InstanceOwner, this))
            {
                var copy = Material.Copy();
                copy.InstanceOwner = this;
                Material = copy;
            }

            return Material;
        }
    }
}
