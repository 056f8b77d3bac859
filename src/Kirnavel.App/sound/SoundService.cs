using Kirnavel.App.Core;

namespace Kirnavel.App.Sound;

/// <summary>All sound of play and interface, on five channels, with reports of finished action and story sounds.</summary>
public sealed class SoundService : BaseElement
{
    private float volume = 1f;

    public float Volume => volume;

    public void InitSoundService()
    {
    }

    public void SetVolume(float value) => volume = value;

    public void StopAllSounds()
    {
    }
}
