using Kirnavel.Engine.Audio;

namespace Kirnavel.App.Play;

/// <summary>An action number for the model's "Action" parameter and the sound that goes with it.</summary>
public sealed class AnimationActionInfo
{
    public int Index;
    public AudioClip? AudioClip;
}
