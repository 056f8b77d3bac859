using System.Numerics;
using Kirnavel.Engine.Animation;

namespace Kirnavel.App.Play;

/// <summary>
/// Drives a vehicle model with the joystick, one physics step at a time: while pushed, it moves forward by
/// <see cref="Speed"/> and turns towards the joystick's direction, in the plane of the card, by at most
/// <see cref="Steer"/> × 50 degrees a second; at rest it stands and "Walk" is false. Its parent gives the frame of
/// the headings: the parent's +z is heading 0 (joystick up), its −x heading 90 (joystick right).
/// </summary>
public class CarUserController1 : BaseCarUserController
{
    /// <summary>World units moved in one physics step while pushed, however far.</summary>
    public float Speed = 0.5f;

    /// <summary>Turn-rate factor: at most Steer × 50 degrees a second.</summary>
    public float Steer = 2f;

    public override void InitController()
    {
    }

    protected override void OnFixedStep()
    {
        if (Joystick == null || Joystick.IsDestroyed)
        {
            return;
        }

        var animator = SceneObject.GetComponent<Animator>();
        var direction = Joystick.Direction;
        if (direction == Vector2.Zero)
        {
            animator?.SetBool(ModelAnimation.WALK, false);
            return;
        }

        animator?.SetBool(ModelAnimation.WALK, true);

        // Move first, along the heading reached at the end of the step before; world units, whatever the scale.
        var transform = Transform;
        var forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, transform.Rotation));
        transform.Position += forward * Speed;

        // A compass heading: up 0, right 90, left -90, down 180. Seen from above a positive heading turns clockwise,
        // which about +y in this right-handed space is a negative angle.
        float heading = MathF.Atan2(direction.X, direction.Y) * 57.29578f;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -heading * MathF.PI / 180f);
        float maxDegrees = Steer * 50f * World.Clock.FixedDeltaTime;
        transform.LocalRotation = RotateTowards(transform.LocalRotation, target, maxDegrees);
    }

    /// <summary>From <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>, the short way.</summary>
    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = Math.Clamp(MathF.Abs(Quaternion.Dot(from, to)), 0f, 1f);
        float angle = 2f * MathF.Acos(dot) * 57.29578f;
        if (angle <= maxDegrees || angle < 1e-4f)
        {
            return to;
        }

        return maxDegrees <= 0f ? from : Quaternion.Normalize(Quaternion.Slerp(from, to, maxDegrees / angle));
    }
}
