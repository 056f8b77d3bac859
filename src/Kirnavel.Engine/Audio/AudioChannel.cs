using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Audio;

/// <summary>
/// A scene component that plays one clip at a time through the world's audio backend. A missing clip, or one
/// whose bundle was unloaded, plays nothing. Disabling the component (or deactivating its object) stops it.
/// </summary>
public sealed class AudioChannel : Component
{
    private AudioClip? clip;
    private float volume = 1f;
    private bool loop;
    private IAudioVoice? voice;

    /// <summary>0 (silent) to 1 (full).</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice != null)
            {
                voice.Volume = volume;
            }
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice != null)
            {
                voice.Loop = value;
            }
        }
    }

    public AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    public bool IsPlaying => voice is { IsPlaying: true } && clip is { IsDestroyed: false };

    public bool IsPaused => voice is { IsPaused: true };

    public float Time => voice?.Time ?? 0f;

    /// <summary>Plays the clip from its start; with no usable clip the channel falls silent.</summary>
    public void Play()
    {
        if (clip == null || clip.IsDestroyed || !IsActiveAndEnabled)
        {
            voice?.Stop();
            return;
        }

        Voice().Play(clip, volume, loop);
    }

    public void Pause() => voice?.Pause();

    /// <summary>Continues a paused clip where it was paused.</summary>
    public void UnPause() => voice?.Resume();

    public void Stop() => voice?.Stop();

    // A copy made from a live object must not share the original's voice.
    protected internal override void OnCreated() => voice = null;

    protected internal override void OnDisabled() => voice?.Stop();

    protected internal override void OnDestroyed()
    {
        voice?.Dispose();
        voice = null;
    }

    private IAudioVoice Voice() => voice ??= AudioSystem.Of(World).CreateVoice();
}
