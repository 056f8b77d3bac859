namespace Kirnavel.Engine.Audio;

/// <summary>
/// Mixes voices into stereo blocks at a fixed rate, the way a sound card hears them: each voice's clip from its
/// play position, at its volume, resampled linearly, mono to both sides, looping when the voice loops. The
/// backends keep one mixer each and hand it their playing voices every frame.
/// </summary>
public sealed class AudioMixer
{
    public const int SAMPLE_RATE = 48000;
    public const int CHANNELS = 2;

    private double mixedSeconds;
    private long framesMixed;
    private float[] block = new float[4096];

    public event MixedSamplesHandler? SamplesMixed;

    public bool HasListeners => SamplesMixed != null;

    /// <summary>
    /// Mixes one block covering <paramref name="deltaSeconds"/> more of the clock from <paramref name="voices"/> and
    /// hands it to the listeners; does nothing while nobody listens.
    /// </summary>
    public void Mix<TVoice>(float deltaSeconds, IReadOnlyList<TVoice> voices)
        where TVoice : IMixableVoice
    {
        var output = BeginBlock(deltaSeconds);
        if (output.Length == 0)
        {
            return;
        }

        foreach (var voice in voices)
        {
            voice.MixInto(output);
        }

        EndBlock(output);
    }

    // A block's length keeps in step with time; empty while nobody listens.
    private Span<float> BeginBlock(float deltaSeconds)
    {
        if (!HasListeners)
        {
            // Nobody listens: nothing is mixed, and the next listener starts from now.
            mixedSeconds = 0;
            framesMixed = 0;
            return Span<float>.Empty;
        }

        mixedSeconds += Math.Max(0f, deltaSeconds);
        long target = (long)Math.Round(mixedSeconds * SAMPLE_RATE);
        int frames = (int)Math.Max(0, target - framesMixed);
        framesMixed += frames;
        int length = frames * CHANNELS;
        if (block.Length < length)
        {
            block = new float[length];
        }

        var span = block.AsSpan(0, length);
        span.Clear();
        return span;
    }

    /// <summary>Adds one voice, from <paramref name="startSeconds"/> into its clip, to the block begun last.</summary>
    public static void Add(Span<float> output, AudioClip clip, double startSeconds, float volume, bool loop)
    {
        if (clip.IsDestroyed || clip.FrameCount == 0 || volume <= 0f)
        {
            return;
        }

        var samples = clip.Samples;
        int channels = clip.Channels;
        int frameCount = clip.FrameCount;
        double step = (double)clip.SampleRate / SAMPLE_RATE;
        double position = startSeconds * clip.SampleRate;
        int frames = output.Length / CHANNELS;
        for (int i = 0; i < frames; i++, position += step)
        {
            if (position >= frameCount)
            {
                if (!loop)
                {
                    break;
                }

                position %= frameCount;
            }

            int a = (int)position;
            int b = a + 1 < frameCount ? a + 1 : (loop ? 0 : a);
            float t = (float)(position - a);
            float left = Lerp(samples[a * channels], samples[b * channels], t);
            float right = channels > 1 ? Lerp(samples[a * channels + 1], samples[b * channels + 1], t) : left;
            output[i * 2] += left * volume;
            output[i * 2 + 1] += right * volume;
        }
    }

    // Clips the sum to [-1, 1] and hands the block to the listeners.
    private void EndBlock(Span<float> output)
    {
        for (int i = 0; i < output.Length; i++)
        {
            output[i] = Math.Clamp(output[i], -1f, 1f);
        }

        if (output.Length > 0)
        {
            SamplesMixed?.Invoke(output);
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
