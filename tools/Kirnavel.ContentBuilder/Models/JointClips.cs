using System.Numerics;
using Kirnavel.ContentBuilder.Art;
using Kirnavel.Engine.Animation;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// How a figure's jointed parts move in each of its clips, about their pivots: at rest the head tilts, the tail and
/// ears sway and the wings stir; walking nods the head, wags the tail, beats the wings and swings the arms against
/// each other; a jump lifts the head and tail, beats the wings hard and throws the arms up; the wiggle shakes
/// everything; the flip spreads the arms and wings. Every move is a whole number of swings, so a looping clip joins up and an action ends at rest.
/// </summary>
public static class JointClips
{
    public enum Move
    {
        Idle,
        Walk,
        Jump,
        Wiggle,
        Flip,
    }

    /// <summary>How far wings are swept back at rest at most (degrees about their flap axis): open like a resting butterfly's, they show from the side.</summary>
    public const float WING_SPREAD = 35f;

    /// <summary>A wing swept back this far about its flap axis.</summary>
    public static Quaternion Swept(Vector3 reach, float degrees) => About(FigureJoint.Across(reach), degrees);

    /// <summary>The clip with a track for each of the rig's parts that moves in it.</summary>
    public static AnimationClip With(AnimationClip clip, FigureRig rig, Move move)
    {
        float length = clip.Length;
        Func<float, Quaternion> swingArm = rig.Facing != 0 ? Roll : Pitch;
        foreach (var joint in rig.Joints)
        {
            var axis = joint.FlapAxis;
            var rest = joint.Rest;
            int side = joint.Side;
            float raise = joint.Hangs ? 70 : 20;
            (Func<float, Quaternion> Pose, float Period)? motion = (joint.Kind, move) switch
            {
                (FigurePart.Head, Move.Idle) => (t => Roll(7 * Wave(t, 2f)), 2f),
                (FigurePart.Head, Move.Walk) => (t => Roll(6 * Wave(t, 0.6f)), 0.6f),
                (FigurePart.Head, Move.Jump) => (t => Roll(12 * Bump(t, length)), length),
                (FigurePart.Head, Move.Wiggle) => (t => Roll(16 * Wave(t, 0.4f)), 0.4f),
                (FigurePart.Head, Move.Flip) => (t => Roll(8 * Wave(t, 0.75f)), 0.75f),
                (FigurePart.Tail, Move.Idle) => (t => Roll(10 * Wave(t, 1f)), 1f),
                (FigurePart.Tail, Move.Walk) => (t => Roll(14 * Wave(t, 0.6f)), 0.6f),
                (FigurePart.Tail, Move.Jump) => (t => Roll(20 * Bump(t, length)), length),
                (FigurePart.Tail, Move.Wiggle) => (t => Roll(25 * Wave(t, 0.3f)), 0.3f),
                (FigurePart.Tail, Move.Flip) => (t => Roll(15 * Wave(t, 0.75f)), 0.75f),
                (FigurePart.Wing, Move.Idle) => (t => rest * About(axis, 8 * Wave(t, 1f)), 1f),
                (FigurePart.Wing, Move.Walk) => (t => rest * About(axis, 18 * Wave(t, 0.3f)), 0.3f),
                (FigurePart.Wing, Move.Jump) => (t => rest * About(axis, 35 * Wave(t, 0.4f)), 0.4f),
                (FigurePart.Wing, Move.Wiggle) => (t => rest * About(axis, 25 * Wave(t, 0.4f)), 0.4f),
                (FigurePart.Wing, Move.Flip) => (t => rest * About(axis, 30 * Wave(t, 0.5f)), 0.5f),
                (FigurePart.Arm, Move.Idle) => (t => Roll(side * 5 * Wave(t, 2f)), 2f),
                (FigurePart.Arm, Move.Walk) => (t => swingArm(side * 20 * Wave(t, 0.6f)), 0.6f),
                (FigurePart.Arm, Move.Jump) => (t => Roll(side * raise * Bump(t, length)), length),
                (FigurePart.Arm, Move.Wiggle) => (t => Roll(side * Bump(t, length) * raise * (0.7f + 0.35f * Wave(t, 0.3f))), 0.3f),
                (FigurePart.Arm, Move.Flip) => (t => Roll(side * raise * 0.85f * Bump(t, length)), length),
                (FigurePart.Ear, Move.Idle) => (t => Roll(side * 6 * Wave(t, 0.5f)), 0.5f),
                (FigurePart.Ear, Move.Walk) => (t => Roll(side * 6 * Wave(t, 0.3f)), 0.3f),
                (FigurePart.Ear, Move.Jump) => (t => Roll(side * 10 * Wave(t, 0.4f)), 0.4f),
                (FigurePart.Ear, Move.Wiggle) => (t => Roll(side * 12 * Wave(t, 0.3f)), 0.3f),
                (FigurePart.Ear, Move.Flip) => (t => Roll(side * 8 * Wave(t, 0.5f)), 0.5f),
                _ => null,
            };
            if (motion is { } m)
            {
                clip.AddTrack(FigureAnimator.BODY + "/" + joint.Path, AnimatedProperty.Rotation, Keys(m.Pose, m.Period, length));
            }
        }

        return clip;
    }

    /// <summary>Keys eight to a swing (at least twenty a second), from the start to the end of the clip.</summary>
    private static AnimationKey[] Keys(Func<float, Quaternion> pose, float period, float length)
    {
        float step = Math.Min(0.05f, period / 8f);
        int count = (int)MathF.Round(length / step);
        return Enumerable.Range(0, count + 1).Select(k => AnimationKey.Of(length * k / count, pose(length * k / count))).ToArray();
    }

    /// <summary>A swing between −1 and 1 every <paramref name="period"/> seconds, 0 at the start.</summary>
    private static float Wave(float t, float period) => MathF.Sin(2 * MathF.PI * t / period);

    /// <summary>One rise from 0 to 1 and back over the clip.</summary>
    private static float Bump(float t, float length) => MathF.Sin(MathF.PI * t / length);

    private static Quaternion About(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    private static Quaternion Roll(float degrees) => About(Vector3.UnitZ, degrees);

    private static Quaternion Pitch(float degrees) => About(Vector3.UnitX, degrees);
}
