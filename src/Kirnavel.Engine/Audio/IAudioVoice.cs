namespace Kirnavel.Engine.Audio;

/// <summary>One playing slot of an audio backend: plays one clip at a time.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts the clip from its beginning, replacing whatever the voice played.</summary>
    void Play(AudioClip clip, float volume, bool loop);

    void Pause();

    /// <summary>Continues a paused clip where it was paused.</summary>
    void Resume();

    void Stop();

    float Volume { set; }

    bool Loop { set; }

    /// <summary>Playing and not paused; false once a clip that does not loop has reached its end.</summary>
    bool IsPlaying { get; }

    bool IsPaused { get; }

    /// <summary>Seconds into the clip.</summary>
    float Time { get; }
}
