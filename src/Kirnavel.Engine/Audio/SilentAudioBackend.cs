namespace Kirnavel.Engine.Audio;

/// <summary>
/// Plays nothing, but keeps time exactly as a device would: a voice plays for its clip's length of clock time,
/// loops if asked, and pauses. Tests and machines without a sound card get the same is-playing and completion
/// behaviour as with sound. While someone listens to the mixed output, it mixes what a sound card would have
/// played, so a recording made without one still has its sound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend, IMixedAudioSource
{
    private readonly List<SilentVoice> voices = new();
    private readonly AudioMixer mixer = new();

    public event MixedSamplesHandler? SamplesMixed
    {
        add => mixer.SamplesMixed += value;
        remove => mixer.SamplesMixed -= value;
    }

    public IAudioVoice CreateVoice()
    {
        var voice = new SilentVoice(this);
        voices.Add(voice);
        return voice;
    }

    public void Update(float deltaSeconds)
    {
        mixer.Mix(deltaSeconds, voices);

        foreach (var voice in voices.ToArray())
        {
            voice.Advance(deltaSeconds);
        }
    }

    private void Remove(SilentVoice voice) => voices.Remove(voice);

    private sealed class SilentVoice(SilentAudioBackend owner) : IAudioVoice, IMixableVoice
    {
        private AudioClip? clip;
        private bool playing;
        private bool paused;
        private bool loop;
        private double time;

        public float Volume { get; set; }

        public bool Loop { set => loop = value; }

        public bool IsPlaying => playing && !paused;

        public bool IsPaused => playing && paused;

        public float Time => (float)time;

        public void Play(AudioClip newClip, float volume, bool shouldLoop)
        {
            clip = newClip;
            Volume = volume;
            loop = shouldLoop;
            time = 0;
            playing = newClip.Length > 0 || shouldLoop;
            paused = false;
        }

        public void Pause() => paused = playing;

        public void Resume() => paused = false;

        public void Stop()
        {
            playing = false;
            paused = false;
            time = 0;
        }

        public void MixInto(Span<float> block)
        {
            if (playing && !paused && clip != null)
            {
                AudioMixer.Add(block, clip, time, Volume, loop);
            }
        }

        public void Advance(float dt)
        {
            if (!playing || paused || clip == null)
            {
                return;
            }

            if (clip.IsDestroyed)
            {
                Stop();
                return;
            }

            time += dt;
            double length = clip.Length;
            if (time < length)
            {
                return;
            }

            if (loop && length > 0)
            {
                time %= length;
            }
            else
            {
                Stop();
            }
        }

        public void Dispose()
        {
            Stop();
            owner.Remove(this);
        }
    }
}
