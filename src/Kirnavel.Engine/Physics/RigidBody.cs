using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Physics;

/// <summary>
/// Turns its object under torque: the torque added during a fixed step (continuous, like a force) changes the
/// angular velocity, angular drag slows it, and the object rotates by it. Integrated once per fixed step, after the
/// components' fixed-step hooks, so torque added in a step acts in that same step.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>World axes, radians per second.</summary>
    public Vector3 AngularVelocity;

    /// <summary>Each step the angular velocity is divided by 1 + drag × step length.</summary>
    public float AngularDrag = 0.05f;

    /// <summary>Moment of inertia about every axis: torque divided by it gives the angular acceleration.</summary>
    public float Inertia = 1f;

    /// <summary>Radians per second the spin never exceeds.</summary>
    public float MaxAngularVelocity = 7f;

    private Vector3 pendingTorque;

    /// <summary>Adds torque for the current fixed step, in world axes or in the body's own axes; a disabled body ignores it.</summary>
    public void AddTorque(Vector3 torque, bool bodyAxes = false)
    {
        if (IsActiveAndEnabled)
        {
            pendingTorque += bodyAxes ? Vector3.Transform(torque, Transform.Rotation) : torque;
        }
    }

    protected internal override void OnEnabled() => RigidBodySystem.Of(World);

    protected internal override void OnDisabled() => pendingTorque = Vector3.Zero;

    internal void Integrate(float dt)
    {
        if (Inertia > 0f)
        {
            AngularVelocity += pendingTorque / Inertia * dt;
        }

        pendingTorque = Vector3.Zero;
        AngularVelocity /= 1f + MathF.Max(0f, AngularDrag) * dt;
        float speed = AngularVelocity.Length();
        if (speed > MaxAngularVelocity && MaxAngularVelocity >= 0f)
        {
            AngularVelocity *= MaxAngularVelocity / speed;
            speed = MaxAngularVelocity;
        }

        if (speed * dt > 1e-9f)
        {
            var step = Quaternion.CreateFromAxisAngle(AngularVelocity / speed, speed * dt);
            Transform.Rotation = Quaternion.Normalize(step * Transform.Rotation);
        }
    }
}
