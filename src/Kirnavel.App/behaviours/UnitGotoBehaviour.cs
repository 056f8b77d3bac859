using System.Numerics;
using System.Text.Json.Serialization;
using Kirnavel.App.Core;
using Kirnavel.App.Play;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.Behaviours;

/// <summary>
/// On a model standing on its card: a tap on the scene sends it walking to the tapped point, laid onto the plane it
/// stands on; a tap on the bare desk near the cards in view counts too. It turns about its own up axis only, walks
/// in a straight line at a speed that grows with the zoom as its size does, plays the card's walk sound in a loop,
/// and stops on arrival. Units sent together take spots side by side around the point and step aside from each
/// other on the way (<see cref="WalkFormation"/>). A press that starts turning a model sends nobody. The model
/// faces its local +z.
/// </summary>
public sealed class UnitGotoBehaviour : BaseElement
{
    private const float MAX_SIZE_MULTIPLIER = 4f;

    public float RotationSpeed = 5f;
    public float MoveSpeed = 10f;

    /// <summary>
    /// How far from the middle of a card in view a tap on the bare desk may send the unit, scene units (the sample
    /// content is in metres: 25 cm reaches the next card of the desk's layout and the space in front of the cards).
    /// </summary>
    public float DeskReach = 0.25f;

    private Vector3 targetPosition;
    private Quaternion unitRot = Quaternion.Identity;
    private BaseARItem? currentARItem;
    private Animator? unitAnimator;

    // The tracker moves the card under the unit every frame; the goal is kept where it was tapped on the card, not
    // at a fixed point in front of the camera, so moving the camera does not pull the unit off its path.
    private Vector3 targetOnParent;
    private Quaternion unitRotOnParent = Quaternion.Identity;
    private bool isMove;

    public bool CanMove = true;

    /// <summary>The unit is walking. Set false to stop a walk; the last unit to stop silences the walk channel.</summary>
    [JsonIgnore]
    public bool IsMove
    {
        get => isMove;
        set
        {
            if (isMove && !value)
            {
                isMove = false;
                StopWalkSoundIfLast();
            }

            isMove = value;
        }
    }

    /// <summary>Where the unit is walking to (its own spot by the tapped point), in world space, as of this frame.</summary>
    public Vector3 TargetPosition => targetPosition;

    protected override void OnStart()
    {
        currentARItem = SceneObject.GetComponentInParent<BaseARItem>();
        unitAnimator = SceneObject.GetComponent<Animator>();
    }

    protected override void OnAfterUpdate()
    {
        var input = World.Input;
        if (input.PointerPressed && currentARItem is { IsAugmentedActive: true })
        {
            CanMove = !(unitAnimator?.GetBool(ModelAnimation.IS_ACTION) ?? false);
            if (TakesThisTap())
            {
                SetTargetPosition();
            }
        }

        if (IsMove)
        {
            Move();
        }
    }

    public void SetTargetPosition()
    {
        if (Camera.MainOf(World) is not { } camera)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(World.Input.PointerPosition);
        Vector3 point;
        if (Physics.Raycast(World, ray, out var hit))
        {
            point = hit.Point;
        }
        else if (DeskPoint(ray) is { } onDesk)
        {
            point = onDesk;
        }
        else
        {
            return;
        }

        // Units walk on their card: a tap that hits something standing on it (another model, at its chest) sends
        // them to the point below, at their own height, never up into the air.
        var up = Transform.Up;
        targetPosition = point - up * Vector3.Dot(point - Transform.Position, up);
        targetPosition += WalkFormation.Of(World).SpotOffset(this);
        unitRot = TurretLookRotation(targetPosition - Transform.Position, Transform.Up);
        var parentRotation = ParentRotation();
        targetOnParent = Transform.Parent is { } parent ? parent.InverseTransformPoint(targetPosition) : targetPosition;
        unitRotOnParent = Quaternion.Normalize(Quaternion.Inverse(parentRotation) * unitRot);
        isMove = true;
        unitAnimator?.SetBool(ModelAnimation.WALK, true);
        mainApp.mainModel.MainSoundService.PlayWalkSound(currentARItem?.WalkAudioClip, true);
    }

    public void Move()
    {
        targetPosition = Transform.Parent is { } parent ? parent.TransformPoint(targetOnParent) : targetOnParent;
        unitRot = Quaternion.Normalize(ParentRotation() * unitRotOnParent);
        float dt = World.Clock.DeltaTime;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, unitRot, MathUtil.Clamp01(RotationSpeed * dt));
        float step = (MoveSpeed * MAX_SIZE_MULTIPLIER * AppDefaults.ZOOM_VALUE + MoveSpeed) * dt;
        var position = MoveTowards(Transform.Position, targetPosition, step);
        var heading = targetPosition - position;
        if (heading.LengthSquared() > 1e-10f)
        {
            // The step aside fades near the spot, so a unit beside another's spot still lands on its own.
            position += WalkFormation.Of(World).StepAside(this, heading, MathF.Min(step, heading.Length() / 2f));
        }

        Transform.Position = position;
        if (Vector3.DistanceSquared(Transform.Position, targetPosition) < 1e-10f)
        {
            IsMove = false;
            unitAnimator?.SetBool(ModelAnimation.WALK, false);
        }
    }

    /// <summary>
    /// The rotation whose up axis is exactly <paramref name="exactUp"/> and whose forward is
    /// <paramref name="approximateForward"/> laid flat onto the plane across it. When the forward is along the up
    /// axis, or nothing (the goal straight above, below or on the unit), there is no such heading: the unit keeps the
    /// rotation it has.
    /// </summary>
    public Quaternion TurretLookRotation(Vector3 approximateForward, Vector3 exactUp)
    {
        // Look with forward = up and up = -forward, then a quarter turn about x brings the axes back in place.
        var look = LookRotation(exactUp, -approximateForward);
        return look is { } l
            ? Quaternion.Normalize(l * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f))
            : Transform.Rotation;
    }

    /// <summary>Whether the unit's model is shown now (its card found).</summary>
    [JsonIgnore]
    public bool IsShown => currentARItem is { IsAugmentedActive: true } && SceneObject.ActiveInHierarchy;

    /// <summary>Whether this frame's press sends the unit walking: the checks of the tap, before any ray is cast.</summary>
    public bool TakesThisTap() =>
        World.Input.PointerPressed && IsShown && !(unitAnimator?.GetBool(ModelAnimation.IS_ACTION) ?? false) &&
        !IsPointerOverUIObject() && !PressTurnsAModel();

    /// <summary>A press on a model that turns under the finger starts a drag, not a tap: nobody walks to it.</summary>
    public bool PressTurnsAModel() =>
        World.GetService<PointerPressSystem>()?.PressedObject is { } pressed &&
        (pressed.GetComponent<DragObjectBehaviour>() is { IsActiveAndEnabled: true } ||
         pressed.GetComponent<BasicObjectDragBehaviour>() is { IsActiveAndEnabled: true, AllowAxisX: true } or { IsActiveAndEnabled: true, AllowAxisY: true });

    /// <summary>True when an interface element lies under the pointer, or took this frame's press.</summary>
    public bool IsPointerOverUIObject() =>
        World.GetService<UiEventSystem>() is { } ui && (ui.PressConsumed || ui.IsOverUI(World.Input.PointerPosition));

    /// <summary>The rotation turning +z onto <paramref name="forward"/> with +y towards <paramref name="up"/>; null when they are parallel or zero.</summary>
    private static Quaternion? LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f || up.LengthSquared() < 1e-12f)
        {
            return null;
        }

        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f * up.LengthSquared())
        {
            return null;
        }

        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // Rows are the images of the unit axes (row-vector convention).
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        var q = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        return float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) ? q : null;
    }

    /// <summary>
    /// Where the ray meets the plane of the unit's card, when that is within <see cref="DeskReach"/> of a card in
    /// view: the bare desk between and in front of the cards is ground to walk on.
    /// </summary>
    private Vector3? DeskPoint(Ray ray)
    {
        if (currentARItem == null)
        {
            return null;
        }

        var card = currentARItem.Transform;
        var normal = card.Up;
        float facing = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(facing) < 1e-6f)
        {
            return null;
        }

        float distance = Vector3.Dot(card.Position - ray.Origin, normal) / facing;
        if (distance <= 0f)
        {
            return null;
        }

        var point = ray.GetPoint(distance);
        foreach (var item in World.FindComponents<BaseARItem>())
        {
            if (item.IsAugmentedActive && Vector3.Distance(item.Transform.Position, point) <= DeskReach)
            {
                return point;
            }
        }

        return null;
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        float distance = delta.Length();
        return distance <= maxDistance || distance == 0f ? target : current + delta / distance * maxDistance;
    }

    private Quaternion ParentRotation() => Transform.Parent?.Rotation ?? Quaternion.Identity;

    /// <summary>Two units share one walk channel: it goes quiet when neither walks any more.</summary>
    private void StopWalkSoundIfLast()
    {
        foreach (var unit in World.FindComponents<UnitGotoBehaviour>())
        {
            if (unit != this && unit.isMove)
            {
                return;
            }
        }

        mainApp.mainModel.MainSoundService.StopWalkSound();
    }
}
