using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Physics;

/// <summary>
/// Base of the shapes that ray casts and pointer presses hit, placed in the object's local space and following
/// its world transform. Disabled colliders, and colliders of inactive objects, are never hit.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>Nearest intersection of a world ray (unit direction) with the shape at a distance from 0 to maxDistance.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);

    protected internal override void OnCreated() => PointerPressSystem.Of(World);

    /// <summary>Ray against a local axis-aligned box, in the object's local space, reported in world space.</summary>
    protected bool RaycastLocalBox(Ray ray, Vector3 min, Vector3 max, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toLocal = Transform.WorldToLocal;
        var toWorld = Transform.LocalToWorld;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        float tMin = 0f, tMax = float.PositiveInfinity;
        int axis = -1;
        bool entersFromMin = false;
        for (int i = 0; i < 3; i++)
        {
            float o = Component(origin, i), d = Component(direction, i);
            float lo = Component(min, i), hi = Component(max, i);
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            bool fromMin = t1 <= t2;
            if (!fromMin)
            {
                (t1, t2) = (t2, t1);
            }

            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                entersFromMin = fromMin;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        // The local ray parameter is not a world distance under scale; measure the hit point in world space.
        var localPoint = origin + direction * tMin;
        var point = Vector3.Transform(localPoint, toWorld);
        float distance = Vector3.Distance(ray.Origin, point);
        if (distance > maxDistance)
        {
            return false;
        }

        var localNormal = Vector3.Zero;
        if (axis >= 0)
        {
            localNormal = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * (entersFromMin ? -1f : 1f);
        }

        // Normals go through the inverse transpose so they stay perpendicular under non-uniform scale.
        var normal = axis >= 0 ? Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal))) : -ray.Direction;
        hit = new RaycastHit(this, point, normal, distance);
        return true;
    }

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
