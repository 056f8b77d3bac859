/*
 * Generates and processes mono sample arrays. Callers allocate with Buffer, mix layers in with
 * Tone and FilteredNoise, which add to what is already there without limiting it, and finish with
 * Normalize to bring the sum to a known peak. Normalize and Fade change the given array and return
 * that same array, so calls can be chained; Concat returns a new one. Times are in seconds and
 * frequencies in hertz throughout.
 */
using Kirnavel.ContentBuilder.Build;

namespace Kirnavel.ContentBuilder.Audio;

/// <summary>Building blocks of the generated sounds: enveloped tones with harmonics, noise and simple filters.</summary>
public static class Synth
{
    /// <summary>
    /// Half of this, 11025 Hz, is the highest frequency a clip can hold.
    /// </summary>
    public const int SAMPLE_RATE = 22050;

    /// <summary>
    /// Rounds up, so 0.25 s gives 5513 samples. They start at zero, which the additive mixing
    /// relies on.
    /// </summary>
    public static float[] Buffer(double seconds) => new float[(int)Math.Ceiling(seconds * SAMPLE_RATE)];

    /// <summary>
    /// Note 69 is 440 Hz and every 12 notes double it, so 81 is 880 Hz.
    /// </summary>
    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Adds one note: a sum of harmonics (amplitudes by partial number), an attack-decay-sustain-release envelope,
    /// an optional pitch glide (the frequency multiplied by <paramref name="glide"/> over the note) and vibrato.
    /// </summary>
    public static void Tone(float[] buffer, double start, double duration, double hz, double amp, double[] harmonics,
        double attack = 0.01, double decay = 0.1, double sustain = 0.6, double release = 0.1,
        double glide = 1.0, double vibratoHz = 0, double vibratoDepth = 0, bool wrap = false)
    {
        int first = (int)(start * SAMPLE_RATE);
        // The release comes after the duration, so a note occupies the sum of both.
        int count = (int)((duration + release) * SAMPLE_RATE);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SAMPLE_RATE;
            double env = Envelope(t, duration, attack, decay, sustain, release);
            // The envelope is also zero at the very start of an attack; without the time test the
            // note would end on its first sample.
            if (env <= 0 && t > duration)
            {
                break;
            }

            // The pitch moves by equal ratios and stays at its final value through the release:
            // 520 Hz with glide 0.35 is about 308 Hz halfway. The small minimum avoids dividing by
            // a zero duration.
            double f = hz * Math.Pow(glide, Math.Min(t / Math.Max(duration, 1e-6), 1.0));
            if (vibratoDepth > 0)
            {
                f *= 1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t);
            }

            // Summing the phase step by step keeps the wave continuous while the frequency
            // changes.
            phase += 2 * Math.PI * f / SAMPLE_RATE;
            double s = 0;
            for (int h = 0; h < harmonics.Length; h++)
            {
                // Skips partials the sample rate can't hold, which would fold back as false tones:
                // at 2000 Hz the fifth stays and the sixth, 12000 Hz, is dropped.
                if ((h + 1) * f < SAMPLE_RATE / 2.0)
                {
                    s += harmonics[h] * Math.Sin((h + 1) * phase);
                }
            }

            int index = first + i;
            if (wrap)
            {
                // In a buffer of 100 samples, index 105 lands on 5. Wrapping needs a buffer that
                // is not empty.
                index %= buffer.Length;
            }
            else if (index >= buffer.Length)
            {
                break;
            }

            buffer[index] += (float)(amp * env * s);
        }
    }

    /// <summary>
    /// The stages are tested in order, so attack and decay run in full even if the duration is
    /// shorter: with 0.002 and 0.05 against a duration of 0.05, the release takes over at 0.052,
    /// already counted from 0.05. A zero attack or decay skips its branch and its division.
    /// </summary>
    public static double Envelope(double t, double duration, double attack, double decay, double sustain, double release)
    {
        if (t < attack)
        {
            return t / attack;
        }

        if (t < attack + decay)
        {
            return 1 - (1 - sustain) * (t - attack) / decay;
        }

        if (t < duration)
        {
            return sustain;
        }

        return release <= 0 ? 0 : Math.Max(0, sustain * (1 - (t - duration) / release));
    }

    /// <summary>Adds noise shaped by an envelope and a band-pass filter whose centre moves from one frequency to another.</summary>
    public static void FilteredNoise(float[] buffer, DeterministicRandom random, double start, double duration, double amp,
        double fromHz, double toHz, double q, double attack, double release, bool wrap = false)
    {
        int first = (int)(start * SAMPLE_RATE);
        int count = (int)(duration * SAMPLE_RATE);
        // Filter memory carried from sample to sample; low, high and band must be updated in that
        // order.
        double low = 0, band = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SAMPLE_RATE;
            double centre = fromHz * Math.Pow(toHz / fromHz, t / duration);
            // The centre is capped at 3675 Hz, which holds f at 1 or below, since this kind of
            // filter turns unstable with a large coefficient. Sweeps above the cap stay flat.
            double f = 2 * Math.Sin(Math.PI * Math.Min(centre, SAMPLE_RATE / 6.0) / SAMPLE_RATE);
            // One draw per sample, so a changed duration shifts what later users of the same
            // random source get.
            double input = random.NextDouble() * 2 - 1;
            low += f * band;
            double high = input - low - band / q;
            band += f * high;
            // Unlike in Tone, the release lies inside the duration. Attack must be above zero,
            // because the first sample divides 0 by it.
            double env = Math.Min(1, t / attack) * Math.Clamp((duration - t) / release, 0, 1);
            int index = first + i;
            if (wrap)
            {
                index %= buffer.Length;
            }
            else if (index >= buffer.Length)
            {
                break;
            }

            buffer[index] += (float)(amp * env * band);
        }
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buffer, float peak = 0.8f)
    {
        float max = 0;
        foreach (var s in buffer)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        // A silent buffer is left as it is, avoiding a division by zero.
        if (max > 1e-6f)
        {
            float scale = peak / max;
            for (int i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= scale;
            }
        }

        return buffer;
    }

    /// <summary>Short fades at both ends so clips never start or stop with a click.</summary>
    public static float[] Fade(float[] buffer, double seconds = 0.005)
    {
        // Normally 110 samples; the half-length limit keeps the two fades from overlapping in very
        // short clips.
        int n = Math.Min(buffer.Length / 2, (int)(seconds * SAMPLE_RATE));
        for (int i = 0; i < n; i++)
        {
            float g = (float)i / n;
            buffer[i] *= g;
            buffer[buffer.Length - 1 - i] *= g;
        }

        return buffer;
    }

    public static float[] Concat(params float[][] parts)
    {
        var result = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(result, at);
            at += p.Length;
        }

        return result;
    }

    /// <summary>Linear resampling, enough for speech brought to the bundle's rate.</summary>
    public static float[] Resample(float[] samples, int fromRate, int toRate)
    {
        // Returns the caller's own array here, so a later in-place step would change it too.
        if (fromRate == toRate || samples.Length == 0)
        {
            return samples;
        }

        // The long product prevents overflow: 100,000 samples times 22050 exceeds an int.
        var result = new float[(int)((long)samples.Length * toRate / fromRate)];
        for (int i = 0; i < result.Length; i++)
        {
            double pos = (double)i * fromRate / toRate;
            int a = (int)pos;
            // The last sample has no right neighbour, so it is blended with itself.
            int b = Math.Min(a + 1, samples.Length - 1);
            double frac = pos - a;
            result[i] = (float)(samples[a] * (1 - frac) + samples[b] * frac);
        }

        return result;
    }
}
