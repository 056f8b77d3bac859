using Kirnavel.Engine.Audio;

namespace Kirnavel.App.Sound;

/// <summary>Interface sounds made in code, so the application needs no sound files of its own.</summary>
public static class InterfaceSounds
{
    /// <summary>A camera shutter: two short clicks of filtered noise, about a fifth of a second.</summary>
    public static AudioClip CameraShutter(int sampleRate = 44100)
    {
        var samples = new float[sampleRate / 5];
        var random = new Random(11);
        float low = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)sampleRate;
            float envelope = MathF.Exp(-t * 90f) + (t > 0.08f ? 0.7f * MathF.Exp(-(t - 0.08f) * 70f) : 0f);
            low += ((float)random.NextDouble() * 2f - 1f - low) * 0.35f;
            samples[i] = low * envelope * 0.8f;
        }

        return AudioClip.FromMono("camera-shutter", samples, sampleRate);
    }
}
