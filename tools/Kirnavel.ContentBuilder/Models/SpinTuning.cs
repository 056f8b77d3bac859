using Kirnavel.Engine.Physics;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// The body of a space model that turns under the finger. After a 200-pixel mouse swipe it turns at about 210°/s
/// (the slow spin's 50°/s included), 65°/s three seconds later and 53°/s after five, so a swipe gives a turn a child
/// can follow and the sign stays readable. A finger's pixels push ten times harder than the mouse's
/// axes, so the cap keeps a hard swipe below one turn a second.
/// </summary>
public static class SpinTuning
{
    /// <summary>Torque per radian per second squared: scales the swipe's push.</summary>
    public const float INERTIA = 2.5f;

    /// <summary>Per second: the swipe's own turn fades to a tenth in three seconds.</summary>
    public const float ANGULAR_DRAG = 0.8f;

    /// <summary>Radians per second (about 290°/s).</summary>
    public const float MAX_ANGULAR_VELOCITY = 5f;

    public static RigidBody Apply(RigidBody body)
    {
        body.Inertia = INERTIA;
        body.AngularDrag = ANGULAR_DRAG;
        body.MaxAngularVelocity = MAX_ANGULAR_VELOCITY;
        return body;
    }
}
