using System.Numerics;

namespace Kirnavel.Engine.Animation;

/// <summary>A keyframe: a time in seconds and a value (x, y, z for position and scale; a quaternion x, y, z, w for rotation).</summary>
public readonly record struct AnimationKey(float Time, Vector4 Value)
{
    public static AnimationKey Of(float time, Vector3 value) => new(time, new Vector4(value, 0f));

    public static AnimationKey Of(float time, Quaternion value) => new(time, new Vector4(value.X, value.Y, value.Z, value.W));
}
