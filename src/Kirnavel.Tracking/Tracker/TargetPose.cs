using System.Numerics;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// A target's pose relative to the camera in the engine's axes (metres; the camera looks along −Z with +Y up).
/// The target's own frame has the card centre at the origin, the card in its XZ plane, +Y out of the face,
/// +X toward the right edge and +Z toward the bottom edge.
/// </summary>
public readonly record struct TargetPose(Vector3 Position, Quaternion Rotation)
{
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, Rotation) + Position;
}
