using System.Numerics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Behaviours;

/// <summary>
/// On a model with a collider: while the finger drags on it, the model turns directly with the pointer, sideways
/// movement about its own vertical axis and up-down movement about its own sideways axis, each when allowed.
/// </summary>
public sealed class BasicObjectDragBehaviour : Component, IPointerPressHandler, IPointerReleaseHandler
{
    public bool AllowAxisX;
    public bool AllowAxisY;
    public float RotationSpeed = 2f;

    private bool isDragging;

    public void OnPointerPress() => isDragging = true;

    public void OnPointerRelease() => isDragging = false;

    protected override void OnUpdate()
    {
        if (!isDragging)
        {
            return;
        }

        var input = World.Input;
        if (AllowAxisX)
        {
            Turn(-Vector3.UnitY, input.GetAxis("Mouse X") * RotationSpeed);
        }

        if (AllowAxisY)
        {
            Turn(Vector3.UnitX, input.GetAxis("Mouse Y") * RotationSpeed);
        }
    }

    /// <summary>A turn about one of the object's own axes.</summary>
    private void Turn(Vector3 localAxis, float degrees)
    {
        if (degrees != 0f)
        {
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(localAxis, degrees * MathUtil.Deg2Rad);
        }
    }
}
