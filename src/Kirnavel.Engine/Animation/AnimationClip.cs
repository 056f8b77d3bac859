using Kirnavel.Engine.Content;

namespace Kirnavel.Engine.Animation;

/// <summary>Keyframe tracks that move, turn and scale named child objects over a length, once or looping.</summary>
public sealed class AnimationClip : IAsset
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; set; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }

    public List<AnimationTrack> Tracks { get; } = new();

    public bool IsDestroyed { get; private set; }

    public void MarkDestroyed() => IsDestroyed = true;

    public AnimationClip AddTrack(string path, AnimatedProperty property, params AnimationKey[] keys)
    {
        Tracks.Add(new AnimationTrack(path, property, keys));
        return this;
    }

    /// <summary>The clip's own time for a state time: wrapped for a looping clip, held at the ends otherwise.</summary>
    public float ClipTime(float stateTime)
    {
        if (Length <= 0f)
        {
            return 0f;
        }

        if (Loop)
        {
            float t = stateTime % Length;
            return t < 0f ? t + Length : t;
        }

        return Math.Clamp(stateTime, 0f, Length);
    }
}
