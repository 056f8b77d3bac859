using System.Numerics;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Behaviours;

/// <summary>
/// Keeps walking units from piling up. Units sent by one tap get spots side by side across the picture, centred on
/// the tapped point, in the order they stand, so their paths do not cross and they stop next to each other; on the
/// way a unit steps aside from any unit it runs into. Sizes come from the units' own meshes (or colliders), measured
/// when they are needed. One per world.
/// </summary>
public sealed class WalkFormation
{
    /// <summary>Room left between two neighbours, as a share of their mean footprint radius.</summary>
    public const float GAP = 0.3f;

    /// <summary>How much room, in footprints, a walking unit keeps from another before it steps aside.</summary>
    public const float ROOM = 1.6f;

    private readonly World world;
    private readonly Dictionary<UnitGotoBehaviour, Vector3> spots = new();
    private long frame = -1;

    private WalkFormation(World world) => this.world = world;

    public static WalkFormation Of(World world) => world.GetOrAddService(w => new WalkFormation(w));

    /// <summary>
    /// The offset from the tapped goal to this unit's own spot, in world space, for the units that take this
    /// frame's tap. Worked out once a frame, before any of them has moved, so every unit sees the same row.
    /// </summary>
    public Vector3 SpotOffset(UnitGotoBehaviour unit)
    {
        if (frame != world.Clock.FrameCount)
        {
            frame = world.Clock.FrameCount;
            Arrange();
        }

        return spots.TryGetValue(unit, out var offset) ? offset : Vector3.Zero;
    }

    /// <summary>Sideways step (world space, at most <paramref name="maxStep"/>) that takes a walking unit out of another's way.</summary>
    public Vector3 StepAside(UnitGotoBehaviour unit, Vector3 heading, float maxStep)
    {
        var up = unit.Transform.Up;
        var side = Flat(Vector3.Cross(up, heading), up);
        if (side == Vector3.Zero || maxStep <= 0f)
        {
            return Vector3.Zero;
        }

        float radius = Footprint(unit);
        var push = Vector3.Zero;
        foreach (var other in world.FindComponents<UnitGotoBehaviour>())
        {
            if (other == unit || !other.IsShown)
            {
                continue;
            }

            // Start stepping aside a little before the footprints touch, so a unit at walking pace gets round.
            var apart = Flat(unit.Transform.Position - other.Transform.Position, up, normalise: false);
            float overlap = (radius + Footprint(other)) * ROOM - apart.Length();
            if (overlap <= 0f)
            {
                continue;
            }

            // Straight ahead there is no side to prefer: both keep to their own right, as people do.
            float s = Vector3.Dot(apart, side);
            push += side * (s < 0f ? -1f : 1f) * overlap;
        }

        float length = push.Length();
        return length > maxStep ? push / length * maxStep : push;
    }

    /// <summary>
    /// The radius of the unit's footprint on its ground: the farthest its meshes (or, with none, its colliders)
    /// reach across its up axis from its position.
    /// </summary>
    public static float Footprint(UnitGotoBehaviour unit)
    {
        var origin = unit.Transform.Position;
        var up = unit.Transform.Up;
        float reach = 0f;
        foreach (var renderer in unit.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.Mesh is { } mesh)
            {
                reach = MathF.Max(reach, Reach(renderer.Transform, mesh.BoundsMin, mesh.BoundsMax, origin, up));
            }
        }

        if (reach > 0f)
        {
            return reach;
        }

        foreach (var collider in unit.SceneObject.GetComponentsInChildren<Collider>())
        {
            var half = collider switch
            {
                BoxCollider box => box.Size / 2f,
                SphereCollider sphere => new Vector3(sphere.Radius),
                _ => Vector3.Zero,
            };
            reach = MathF.Max(reach, Reach(collider.Transform, collider.Center - half, collider.Center + half, origin, up));
        }

        return reach;
    }

    private void Arrange()
    {
        spots.Clear();
        var group = world.FindComponents<UnitGotoBehaviour>().Where(u => u.TakesThisTap()).ToList();
        if (group.Count < 2 || Camera.MainOf(world) is not { } camera)
        {
            return;
        }

        // Across the picture, on the ground of the first unit: from the camera they stand side by side.
        var up = group[0].Transform.Up;
        var across = Flat(camera.Transform.Right, up);
        if (across == Vector3.Zero)
        {
            across = Flat(group[0].Transform.Right, up);
        }

        var row = group.OrderBy(u => Vector3.Dot(u.Transform.Position, across)).Select(u => (Unit: u, Radius: Footprint(u))).ToList();
        var along = new float[row.Count];
        for (int i = 1; i < row.Count; i++)
        {
            float a = row[i - 1].Radius, b = row[i].Radius;
            along[i] = along[i - 1] + a + b + GAP * (a + b) / 2f;
        }

        float middle = (along[0] + along[^1]) / 2f;
        for (int i = 0; i < row.Count; i++)
        {
            spots[row[i].Unit] = across * (along[i] - middle);
        }
    }

    private static float Reach(Transform transform, Vector3 min, Vector3 max, Vector3 origin, Vector3 up)
    {
        float reach = 0f;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            var flat = Flat(transform.TransformPoint(corner) - origin, up, normalise: false);
            reach = MathF.Max(reach, flat.Length());
        }

        return reach;
    }

    /// <summary>The vector laid onto the plane across <paramref name="up"/>; zero when nothing is left of it.</summary>
    private static Vector3 Flat(Vector3 v, Vector3 up, bool normalise = true)
    {
        var flat = v - up * Vector3.Dot(v, up);
        if (!normalise)
        {
            return flat;
        }

        return flat.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(flat);
    }
}
