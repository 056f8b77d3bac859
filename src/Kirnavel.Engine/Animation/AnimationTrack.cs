using System.Numerics;

namespace Kirnavel.Engine.Animation;

/// <summary>
/// Keyframes of one local transform property of one object, named by its path of child names below the
/// animator's object ("" is the animator's object itself). Values between keys are interpolated linearly
/// (rotations spherically) and hold at the first and last key.
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, IEnumerable<AnimationKey>? keys = null)
    {
        Path = path;
        Property = property;
        if (keys != null)
        {
            Keys.AddRange(keys);
        }
    }

    public string Path { get; set; }

    public AnimatedProperty Property { get; set; }

    /// <summary>In increasing time.</summary>
    public List<AnimationKey> Keys { get; } = new();

    public Vector4 Evaluate(float time)
    {
        if (Keys.Count == 0)
        {
            return Property == AnimatedProperty.Scale ? Vector4.One : Property == AnimatedProperty.Rotation ? new Vector4(0, 0, 0, 1) : Vector4.Zero;
        }

        if (time <= Keys[0].Time)
        {
            return Keys[0].Value;
        }

        for (int i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time <= b.Time)
            {
                var a = Keys[i - 1];
                float span = b.Time - a.Time;
                float t = span > 0f ? (time - a.Time) / span : 1f;
                return Interpolate(Property, a.Value, b.Value, t);
            }
        }

        return Keys[^1].Value;
    }

    public static Vector4 Interpolate(AnimatedProperty property, Vector4 a, Vector4 b, float t)
    {
        if (property != AnimatedProperty.Rotation)
        {
            return Vector4.Lerp(a, b, t);
        }

        var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}
