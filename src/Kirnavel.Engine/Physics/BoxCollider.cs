using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Physics;

/// <summary>A box of a size around a centre in the object's local space; it turns, moves and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit) =>
        RaycastLocalBox(ray, Center - Size / 2f, Center + Size / 2f, maxDistance, out hit);
}
