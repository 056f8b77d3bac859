using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Physics;

/// <summary>Ray casts against the enabled colliders of a world's active objects.</summary>
public static class Physics
{
    /// <summary>The nearest hit along the ray (its direction need not be unit length), or false.</summary>
    public static bool Raycast(World world, Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (ray.Direction.LengthSquared() < 1e-12f)
        {
            return false;
        }

        var unit = ray with { Direction = System.Numerics.Vector3.Normalize(ray.Direction) };
        bool found = false;
        foreach (var collider in world.FindComponents<Collider>())
        {
            if (collider.Raycast(unit, maxDistance, out var candidate) && (!found || candidate.Distance < hit.Distance))
            {
                hit = candidate;
                found = true;
            }
        }

        return found;
    }
}
