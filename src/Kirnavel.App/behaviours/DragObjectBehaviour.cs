using System.Numerics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Behaviours;

/// <summary>
/// On a model with a collider and a physics body: a swipe on it spins it about the vertical axis through torque, a
/// corrective torque keeps it from rolling, and once the finger is lifted it may keep turning slowly in the
/// direction of the last swipe (while <see cref="CanMove"/>). Works on physics steps. Its vertical and forward axes
/// are those of the card the model stands on (its parent), since the scene's own axes follow the camera here.
/// </summary>
public sealed class DragObjectBehaviour : Component, IPointerPressHandler, IPointerReleaseHandler
{
    public bool CanMove;
    public float horizontalSensitivity = 30f;
    public float verticalSensitivity = 30f;
    public float correctiveStrength = 20f;

    private bool isMouseButtonDown;
    private int rotationSpeed = 1;
    private RigidBody? body;
    private Vector2 startPosition;

    /// <summary>Degrees added to the local vertical angle per physics step while spinning: +1, −1 or 0.</summary>
    public int RotationSpeed => rotationSpeed;

    public bool IsMouseButtonDown => isMouseButtonDown;

    protected override void OnStart() => body = SceneObject.GetComponent<RigidBody>();

    public void OnPointerPress()
    {
        isMouseButtonDown = true;
        startPosition = World.Input.PointerPosition;
    }

    /// <summary>Lifted left of the press spins one way (+1), right of it the other (−1), in place it stops (0).</summary>
    public void OnPointerRelease()
    {
        isMouseButtonDown = false;
        float x = World.Input.PointerPosition.X;
        rotationSpeed = x < startPosition.X ? 1 : x > startPosition.X ? -1 : 0;
    }

    protected override void OnFixedStep()
    {
        if (isMouseButtonDown)
        {
            var (ax, ay) = Movement();
            var ground = Transform.Parent?.Rotation ?? Quaternion.Identity;
            body?.AddTorque(Vector3.Transform(new Vector3(0f, -ax * horizontalSensitivity, 0f), ground));
            body?.AddTorque(Vector3.Transform(new Vector3(0f, -ay * verticalSensitivity, 0f), ground));
            body?.AddTorque(CorrectiveDirection() * correctiveStrength, bodyAxes: true);
        }
        else if (CanMove)
        {
            // Adding to the yaw of a Z-X-Y euler rotation is a turn about the parent's vertical axis.
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationSpeed * MathUtil.Deg2Rad) * Transform.LocalRotation;
        }
    }

    /// <summary>A finger's movement since the last frame in pixels (up positive) when one is on the screen, else the mouse axes.</summary>
    private (float X, float Y) Movement()
    {
        var input = World.Input;
        foreach (var touch in input.Touches)
        {
            if (!(input.PointerIsMouse && touch.FingerId == 0))
            {
                return (touch.DeltaPosition.X, -touch.DeltaPosition.Y);
            }
        }

        return (input.GetAxis("Mouse X"), input.GetAxis("Mouse Y"));
    }

    /// <summary>
    /// The turn that would bring the model's right-hand axis back level: right × (right turned by −roll about the
    /// forward axis), taken on the card the model stands on.
    /// </summary>
    private Vector3 CorrectiveDirection()
    {
        float z = Transform.LocalEulerAngles.Z;
        var right = Vector3.Transform(Vector3.UnitX, Transform.LocalRotation);
        var v = Vector3.Transform(right, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -z * MathUtil.Deg2Rad));
        return Vector3.Cross(right, v);
    }
}
