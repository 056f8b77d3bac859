/*
 * Plays clips on the device and mixes the same voices a second time for listeners of SamplesMixed.
 * Voices come from CreateVoice and stay in the shared list until disposed; each holds an alias of
 * a sound that the backend caches per clip. Update drives it all once per frame: it mixes, then
 * lets each voice advance its time or end, then unloads sounds of destroyed clips. Aliases must go
 * before their sounds, and sounds before the device closes.
 */
using Kirnavel.Engine.Audio;
using Raylib_cs;

namespace Kirnavel.Desktop;

/// <summary>
/// Plays clips on the sound device through raylib: one sound per clip (decoded samples handed over once) and one
/// alias of it per voice that plays it. Raylib sounds do not loop, so looping voices restart when they end.
/// The mixed output for a recording is mixed here from the same voices, clips, positions and volumes, in step
/// with the frames, so it does not depend on the device's own rate or buffering.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IMixedAudioSource, IDisposable
{
    /// <summary>
    /// Keyed by the clip object itself, not by its contents. The backend owns these sounds and
    /// unloads them.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> voices = new();
    private readonly AudioMixer mixer = new();

    public event MixedSamplesHandler? SamplesMixed
    {
        add => mixer.SamplesMixed += value;
        remove => mixer.SamplesMixed -= value;
    }

    /// <summary>
    /// Opens the default sound device. Without a sound card the sound libraries report every device they tried,
    /// raylib adds a warning, and the caller logs one line instead.
    /// </summary>
    public static bool TryOpenDevice()
    {
        // Quiet only for this attempt; the finally block sets the level to Warning even if opening
        // throws.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return NativeStderr.Silenced(() =>
            {
                Raylib.InitAudioDevice();
                return Raylib.IsAudioDeviceReady();
            });
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    public IAudioVoice CreateVoice()
    {
        var voice = new Voice(this);
        voices.Add(voice);
        return voice;
    }

    public void Update(float deltaSeconds)
    {
        // Mixing comes before the voices advance, so a block starts at the position they had
        // reached: at 1.00 s with a frame of 0.03 s it starts at 1.00, and Service then moves the
        // voice to 1.03.
        mixer.Mix(deltaSeconds, voices);

        foreach (var voice in voices.ToArray())
        {
            voice.Service(deltaSeconds);
        }

        foreach (var clip in sounds.Keys.Where(c => c.IsDestroyed).ToArray())
        {
            // An alias shares the sample data of its sound, so the sound must outlive each voice
            // that holds the clip. A stopped or paused voice keeps its clip until it plays another
            // or is disposed.
            if (voices.All(v => v.Clip != clip))
            {
                Raylib.UnloadSound(sounds[clip]);
                sounds.Remove(clip);
            }
        }
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        // The samples are pinned only for this call, which is enough because raylib converts them
        // into a buffer of its own. A sample size of 32 bits means floats.
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, // the binding names raylib's frame count so
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        // Works on a copy, because each voice removes itself from the list as it is disposed.
        foreach (var voice in voices.ToArray())
        {
            voice.Dispose();
        }

        foreach (var sound in sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        sounds.Clear();
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }
    }

    private sealed class Voice(RaylibAudioBackend owner) : IAudioVoice, IMixableVoice
    {
        private Sound? alias;
        /// <summary>
        /// Stays true during a pause; IsPlaying and IsPaused tell the two cases apart with the
        /// paused flag.
        /// </summary>
        private bool playing;
        private bool paused;
        private bool loop;
        private float volume = 1f;
        /// <summary>
        /// Position in seconds, counted from frame times rather than read from the device; the
        /// mixer reads from here.
        /// </summary>
        private double time;

        public AudioClip? Clip { get; private set; }

        public float Volume
        {
            set
            {
                volume = value;
                if (alias is { } a)
                {
                    Raylib.SetSoundVolume(a, value);
                }
            }
        }

        public bool Loop { set => loop = value; }

        public bool IsPlaying => playing && !paused;

        public bool IsPaused => playing && paused;

        public float Time => (float)time;

        public void Play(AudioClip clip, float newVolume, bool shouldLoop)
        {
            // Playing the same clip again keeps the alias and just restarts it from the beginning.
            if (Clip != clip)
            {
                Release();
                Clip = clip;
                alias = Raylib.LoadSoundAlias(owner.SoundFor(clip));
            }

            volume = newVolume;
            loop = shouldLoop;
            var a = alias!.Value;
            Raylib.StopSound(a);
            Raylib.SetSoundVolume(a, volume);
            Raylib.PlaySound(a);
            playing = true;
            paused = false;
            time = 0;
        }

        public void Pause()
        {
            if (playing && alias is { } a)
            {
                Raylib.PauseSound(a);
                paused = true;
            }
        }

        public void Resume()
        {
            if (paused && alias is { } a)
            {
                Raylib.ResumeSound(a);
                paused = false;
            }
        }

        public void Stop()
        {
            if (alias is { } a)
            {
                Raylib.StopSound(a);
            }

            playing = false;
            paused = false;
            time = 0;
        }

        public void MixInto(Span<float> block)
        {
            if (playing && !paused && Clip is { } clip)
            {
                AudioMixer.Add(block, clip, time, volume, loop);
            }
        }

        public void Service(float dt)
        {
            // A paused voice must leave here: raylib reports it as not playing, which below would
            // be taken for the end of the clip.
            if (!playing || paused || alias is not { } a || Clip == null)
            {
                return;
            }

            if (Clip.IsDestroyed)
            {
                Stop();
                Release();
                return;
            }

            time += dt;
            if (Raylib.IsSoundPlaying(a))
            {
                if (loop && Clip.Length > 0)
                {
                    // Keeps the position inside the clip while the device is still finishing its
                    // round: 2.1 s in a 2 s clip becomes 0.1.
                    time %= Clip.Length;
                }

                return;
            }

            // The device has stopped by itself, so the clip has ended: a looping voice starts
            // over, and any other is marked as finished but keeps its alias for the next Play.
            if (loop)
            {
                Raylib.PlaySound(a);
                time = 0;
            }
            else
            {
                playing = false;
                time = 0;
            }
        }

        private void Release()
        {
            if (alias is { } a)
            {
                Raylib.UnloadSoundAlias(a);
            }

            alias = null;
            Clip = null;
        }

        public void Dispose()
        {
            Stop();
            Release();
            owner.voices.Remove(this);
        }
    }
}
