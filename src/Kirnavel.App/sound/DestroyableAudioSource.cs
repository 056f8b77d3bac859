using Kirnavel.App.Core;
using Kirnavel.Engine.Audio;

namespace Kirnavel.App.Sound;

/// <summary>A one-shot sound on its own small scene object, which removes itself when the sound has ended.</summary>
public sealed class DestroyableAudioSource : BaseElement
{
    public AudioClip? AudioClipSource;

    private AudioChannel? audioSource;

    public void InitAndPlay()
    {
        audioSource = SceneObject.GetComponent<AudioChannel>();
        if (audioSource == null)
        {
            return;
        }

        audioSource.Clip = AudioClipSource;
        audioSource.Play();
    }

    protected override void OnUpdate()
    {
        if (audioSource == null || !audioSource.IsPlaying)
        {
            SceneObject.Destroy();
        }
    }
}
