using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Physics;

/// <summary>
/// A box that fits the bounds of the mesh drawn by the object's <see cref="MeshRenderer"/>, read at each cast so
/// it follows a mesh set later. Without a renderer or mesh nothing is hit. <see cref="Collider.Center"/> is not used.
/// </summary>
public sealed class MeshBoundsCollider : Collider
{
    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        if (SceneObject.GetComponent<MeshRenderer>()?.Mesh is not { } mesh)
        {
            hit = default;
            return false;
        }

        return RaycastLocalBox(ray, mesh.BoundsMin, mesh.BoundsMax, maxDistance, out hit);
    }
}
