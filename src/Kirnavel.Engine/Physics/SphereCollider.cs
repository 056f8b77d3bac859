using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Physics;

/// <summary>
/// A sphere around a centre in the object's local space. Under a non-uniform scale it stays a sphere, with the
/// radius scaled by the largest axis, so it always covers the scaled shape.
/// </summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var center = Transform.TransformPoint(Center);
        var scale = Vector3.Abs(Transform.LossyScale);
        float radius = Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var toCenter = ray.Origin - center;
        float b = Vector3.Dot(toCenter, ray.Direction);
        float c = toCenter.LengthSquared() - radius * radius;
        float discriminant = b * b - c;
        if (discriminant < 0f)
        {
            return false;
        }

        float root = MathF.Sqrt(discriminant);
        float t = -b - root;
        if (t < 0f)
        {
            // The origin is inside the sphere: the ray leaves through the far side.
            t = -b + root;
        }

        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        var point = ray.GetPoint(t);
        var normal = radius > 0f ? Vector3.Normalize(point - center) : -ray.Direction;
        hit = new RaycastHit(this, point, normal, t);
        return true;
    }
}
