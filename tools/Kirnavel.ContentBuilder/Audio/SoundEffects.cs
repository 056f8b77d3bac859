/*
 * Builds each effect by layering tones and filtered noise in a fresh buffer. Make seeds a random
 * source from the text, selects one private builder, then fades and normalizes what it returns.
 * Because of that last step, amplitudes inside a builder matter only relative to each other.
 * Builders that take the random source draw from it in call order, so reordering, adding or
 * removing a layer that draws changes the layers after it. Start times and lengths are in seconds,
 * and anything past the end of the buffer is cut off.
 */
using Kirnavel.ContentBuilder.Build;

namespace Kirnavel.ContentBuilder.Audio;

/// <summary>
/// Synthesised effects for actions, walking and driving: each is shaped from tones with envelopes, pitch glides
/// and filtered noise so it reads as a boing, a whoosh or a chime rather than a beep or hiss.
/// </summary>
public static class SoundEffects
{
    /// <summary>
    /// In these tables index 0 is the fundamental and index h the harmonic at h + 1 times its
    /// frequency. More and stronger entries sound harsher. The arrays are shared by the builders,
    /// and Tone only reads them.
    /// </summary>
    private static readonly double[] Sine = { 1 };
    private static readonly double[] Warm = { 1, 0.5, 0.25, 0.12 };
    private static readonly double[] Bright = { 1, 0.6, 0.45, 0.3, 0.2, 0.12, 0.08 };
    private static readonly double[] Reed = { 1, 0.8, 0.7, 0.5, 0.45, 0.3, 0.25, 0.2, 0.15, 0.1 };

    /// <summary>
    /// The seed text affects just the builders that receive the random source; Boing, Trumpet,
    /// Honk, Buzz, Quack, Meow and Beep come out identical for every text. A new EffectKind needs
    /// an arm here, or it throws at run time.
    /// </summary>
    public static float[] Make(EffectKind kind, string seedText)
    {
        var random = DeterministicRandom.FromText(seedText);
        float[] b = kind switch
        {
            EffectKind.Boing => Boing(),
            EffectKind.Whoosh => Whoosh(random),
            EffectKind.Chime => Chime(random),
            EffectKind.Pop => Pop(random),
            EffectKind.Roar => Roar(random),
            EffectKind.Trumpet => Trumpet(),
            EffectKind.Honk => Honk(),
            EffectKind.EngineHum => EngineHum(random),
            EffectKind.Footsteps => Footsteps(random),
            EffectKind.Sparkle => Sparkle(random),
            EffectKind.Splash => Splash(random),
            EffectKind.Buzz => Buzz(),
            EffectKind.Quack => Quack(),
            EffectKind.Meow => Meow(),
            EffectKind.Bark => Bark(random),
            EffectKind.Jingle => Jingle(random),
            EffectKind.Beep => Beep(),
            EffectKind.Rumble => Rumble(random),
            EffectKind.Liftoff => Liftoff(random),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        // Fading first means the peak is measured on the final shape, so the result reaches 0.7
        // even if its loudest sample lay in a faded edge.
        return Synth.Normalize(Synth.Fade(b), 0.7f);
    }

    /// <summary>
    /// The glide drops the main tone from 520 to 182 Hz while a 14 Hz vibrato wobbles it; the short
    /// 90 Hz tone adds a thump at the start.
    /// </summary>
    private static float[] Boing()
    {
        var b = Synth.Buffer(0.9);
        Synth.Tone(b, 0, 0.6, 520, 0.8, Warm, 0.005, 0.15, 0.5, 0.25, glide: 0.35, vibratoHz: 14, vibratoDepth: 0.06);
        Synth.Tone(b, 0, 0.08, 90, 0.5, Sine, 0.002, 0.05, 0.2, 0.05);
        return b;
    }

    /// <summary>
    /// One noise band sweeps up from 300 to 3000 Hz while a quieter, narrower one, starting 0.1 s
    /// later, sweeps down against it.
    /// </summary>
    private static float[] Whoosh(DeterministicRandom r)
    {
        var b = Synth.Buffer(0.9);
        Synth.FilteredNoise(b, r, 0, 0.85, 1.2, 300, 3000, 2.5, 0.35, 0.4);
        Synth.FilteredNoise(b, r, 0.1, 0.7, 0.6, 2500, 600, 4, 0.3, 0.3);
        return b;
    }

    private static float[] Chime(DeterministicRandom r)
    {
        var b = Synth.Buffer(1.8);
        double[] notes = { 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++)
        {
            // Each note is randomly left alone or raised two semitones, so the first is MIDI 76 or
            // 78.
            double hz = Synth.MidiToHz(notes[i] + r.Next(0, 2) * 2);
            // Bell partials are inharmonic; two detuned sines give the shimmer.
            Synth.Tone(b, i * 0.18, 0.05, hz, 0.5, Sine, 0.002, 0.05, 0.9, 1.1);
            Synth.Tone(b, i * 0.18, 0.05, hz * 2.76, 0.18, Sine, 0.002, 0.05, 0.9, 0.6);
            // The slight detuning beats against the main sine: at 659 Hz a factor of 1.003 gives
            // about two beats a second.
            Synth.Tone(b, i * 0.18, 0.05, hz * 1.003, 0.3, Sine, 0.002, 0.05, 0.9, 1.0);
        }

        return b;
    }

    /// <summary>
    /// A fast fall from 900 to 360 Hz with a noise burst makes the pop; a quiet blip rising from
    /// 1400 to 1820 Hz answers it at 0.09 s.
    /// </summary>
    private static float[] Pop(DeterministicRandom r)
    {
        var b = Synth.Buffer(0.35);
        Synth.Tone(b, 0, 0.06, 900, 0.9, Warm, 0.001, 0.04, 0.3, 0.08, glide: 0.4);
        Synth.FilteredNoise(b, r, 0, 0.05, 0.6, 2000, 800, 1.5, 0.001, 0.04);
        Synth.Tone(b, 0.09, 0.05, 1400, 0.35, Sine, 0.001, 0.03, 0.3, 0.1, glide: 1.3);
        return b;
    }

    /// <summary>
    /// The two tones wobble at unrelated rates, 23 and 17 Hz, which roughens the sound, and both
    /// sink in pitch as the noise band falls.
    /// </summary>
    private static float[] Roar(DeterministicRandom r)
    {
        var b = Synth.Buffer(1.4);
        Synth.Tone(b, 0, 1.0, 95, 0.9, Reed, 0.12, 0.2, 0.8, 0.3, glide: 0.7, vibratoHz: 23, vibratoDepth: 0.08);
        Synth.Tone(b, 0, 1.0, 143, 0.4, Reed, 0.15, 0.2, 0.7, 0.3, glide: 0.65, vibratoHz: 17, vibratoDepth: 0.1);
        Synth.FilteredNoise(b, r, 0, 1.2, 0.9, 700, 350, 1.2, 0.1, 0.5);
        return b;
    }

    /// <summary>
    /// The first note glides from 330 to 330 * 1.5 = 495 Hz, exactly where the second starts, and
    /// its release overlaps that start. Change the pitch, glide or timing of one and the other must
    /// follow.
    /// </summary>
    private static float[] Trumpet()
    {
        var b = Synth.Buffer(1.3);
        Synth.Tone(b, 0, 0.25, 330, 0.7, Reed, 0.04, 0.05, 0.9, 0.05, glide: 1.5);
        Synth.Tone(b, 0.25, 0.6, 495, 0.8, Reed, 0.02, 0.1, 0.85, 0.3, vibratoHz: 6, vibratoDepth: 0.03);
        return b;
    }

    /// <summary>
    /// Two notes about a major third apart sound together, twice; each blast ends after 0.27 s,
    /// leaving a 0.08 s gap.
    /// </summary>
    private static float[] Honk()
    {
        var b = Synth.Buffer(0.9);
        foreach (double start in new[] { 0.0, 0.35 })
        {
            Synth.Tone(b, start, 0.22, 392, 0.5, Reed, 0.01, 0.03, 0.9, 0.05);
            Synth.Tone(b, start, 0.22, 494, 0.5, Reed, 0.01, 0.03, 0.9, 0.05);
        }

        return b;
    }

    private static float[] EngineHum(DeterministicRandom r)
    {
        var b = Synth.Buffer(2.0);
        // A low buzz whose loudness wobbles with the cylinders' firing.
        Synth.Tone(b, 0, 1.8, 55, 0.8, Reed, 0.2, 0.2, 0.9, 0.2, glide: 1.25, vibratoHz: 11, vibratoDepth: 0.04);
        // Set half a hertz above the second harmonic of the 55 Hz tone, so the two beat slowly.
        // Both share the glide of 1.25 to stay together as the pitch rises.
        Synth.Tone(b, 0, 1.8, 110.5, 0.4, Warm, 0.2, 0.2, 0.9, 0.2, glide: 1.25, vibratoHz: 7, vibratoDepth: 0.03);
        Synth.FilteredNoise(b, r, 0, 1.95, 0.5, 180, 260, 1.5, 0.2, 0.3);
        return b;
    }

    private static float[] Footsteps(DeterministicRandom r)
    {
        var b = Synth.Buffer(1.6);
        for (int i = 0; i < 4; i++)
        {
            double t = i * 0.38;
            // Alternating 85 and 78 Hz makes the left and right foot differ.
            Synth.Tone(b, t, 0.03, i % 2 == 0 ? 85 : 78, 0.9, Warm, 0.002, 0.03, 0.2, 0.12, glide: 0.7);
            Synth.FilteredNoise(b, r, t, 0.09, 0.6, 500, 250, 1.0, 0.003, 0.07);
        }

        return b;
    }

    private static float[] Sparkle(DeterministicRandom r)
    {
        var b = Synth.Buffer(1.6);
        double[] scale = { 0, 2, 4, 7, 9, 12, 14, 16 };
        for (int i = 0; i < 8; i++)
        {
            // Climbs the scale, with a 30% chance of an octave jump per note. The highest case,
            // MIDI 112, is about 5274 Hz, and its 2.01 partial near 10600 Hz still fits below the
            // 11025 Hz limit above which Tone drops partials.
            double hz = Synth.MidiToHz(84 + scale[i] + (r.Chance(0.3) ? 12 : 0));
            Synth.Tone(b, i * 0.07, 0.03, hz, 0.35, Sine, 0.002, 0.02, 0.8, 0.5);
            Synth.Tone(b, i * 0.07, 0.03, hz * 2.01, 0.1, Sine, 0.002, 0.02, 0.8, 0.3);
        }

        return b;
    }

    private static float[] Splash(DeterministicRandom r)
    {
        var b = Synth.Buffer(1.2);
        Synth.FilteredNoise(b, r, 0, 0.5, 1.1, 2500, 900, 1.3, 0.01, 0.4);
        for (int i = 0; i < 6; i++)
        {
            // Droplets: short rising blips after the splash.
            Synth.Tone(b, 0.25 + i * 0.11 + r.Range(0, 0.05f), 0.03, r.Range(900, 1800), 0.3, Sine, 0.002, 0.02, 0.5, 0.06, glide: 1.6);
        }

        return b;
    }

    /// <summary>
    /// The tones start 2 Hz apart and beat slowly; the second then glides from 222 to about 266 Hz,
    /// so the beating quickens into a rough buzz.
    /// </summary>
    private static float[] Buzz()
    {
        var b = Synth.Buffer(1.2);
        Synth.Tone(b, 0, 1.0, 220, 0.6, Reed, 0.08, 0.1, 0.8, 0.1, vibratoHz: 9, vibratoDepth: 0.05);
        Synth.Tone(b, 0, 1.0, 222, 0.4, Reed, 0.1, 0.1, 0.8, 0.1, glide: 1.2, vibratoHz: 4, vibratoDepth: 0.08);
        return b;
    }

    /// <summary>
    /// Two calls, each falling from 520 to 312 Hz in 0.16 s.
    /// </summary>
    private static float[] Quack()
    {
        var b = Synth.Buffer(0.8);
        foreach (double start in new[] { 0.0, 0.3 })
        {
            Synth.Tone(b, start, 0.16, 520, 0.6, Reed, 0.005, 0.03, 0.8, 0.05, glide: 0.6);
        }

        return b;
    }

    /// <summary>
    /// Rises from 600 to 600 * 1.45 = 870 Hz, where the second tone takes over and falls to about
    /// 479 Hz. The shared 870 Hz keeps the join smooth.
    /// </summary>
    private static float[] Meow()
    {
        var b = Synth.Buffer(1.0);
        Synth.Tone(b, 0, 0.35, 600, 0.6, Bright, 0.05, 0.05, 0.9, 0.05, glide: 1.45);
        Synth.Tone(b, 0.35, 0.4, 870, 0.6, Bright, 0.01, 0.1, 0.8, 0.15, glide: 0.55, vibratoHz: 6, vibratoDepth: 0.02);
        return b;
    }

    /// <summary>
    /// Each of the two barks pairs a tone falling from 350 to about 193 Hz with a noise burst for
    /// breath.
    /// </summary>
    private static float[] Bark(DeterministicRandom r)
    {
        var b = Synth.Buffer(0.8);
        foreach (double start in new[] { 0.0, 0.3 })
        {
            Synth.Tone(b, start, 0.1, 350, 0.7, Reed, 0.005, 0.04, 0.6, 0.05, glide: 0.55);
            Synth.FilteredNoise(b, r, start, 0.12, 0.5, 1200, 600, 1.2, 0.005, 0.06);
        }

        return b;
    }

    private static float[] Jingle(DeterministicRandom r)
    {
        var b = Synth.Buffer(1.6);
        for (int i = 0; i < 10; i++)
        {
            // Random delays of up to 0.03 s keep the ten hits from sounding mechanical.
            double t = i * 0.12 + r.Range(0, 0.03f);
            double hz = r.Range(2600, 3400);
            Synth.Tone(b, t, 0.02, hz, 0.25, Sine, 0.001, 0.02, 0.7, 0.25);
            Synth.Tone(b, t, 0.02, hz * 1.41, 0.12, Sine, 0.001, 0.02, 0.7, 0.2);
            Synth.FilteredNoise(b, r, t, 0.05, 0.15, 6000, 5000, 3, 0.001, 0.04);
        }

        return b;
    }

    private static float[] Beep()
    {
        var b = Synth.Buffer(1.0);
        double[] notes = { 72, 79, 76, 84 };
        for (int i = 0; i < notes.Length; i++)
        {
            // Only odd harmonics, at roughly 1/3, 1/5 and 1/7, approximate a square wave. Each
            // note ends after 0.14 s, just before the next at 0.16 s.
            Synth.Tone(b, i * 0.16, 0.11, Synth.MidiToHz(notes[i]), 0.5, new double[] { 1, 0, 0.33, 0, 0.2, 0, 0.14 }, 0.005, 0.02, 0.9, 0.03);
        }

        return b;
    }

    private static float[] Rumble(DeterministicRandom r)
    {
        var b = Synth.Buffer(1.5);
        Synth.Tone(b, 0, 1.2, 48, 0.9, Reed, 0.1, 0.3, 0.8, 0.2, glide: 1.4, vibratoHz: 8, vibratoDepth: 0.06);
        Synth.FilteredNoise(b, r, 0, 1.4, 0.8, 120, 300, 1.0, 0.1, 0.4);
        // Metal clanks of the tracks.
        for (int i = 0; i < 4; i++)
        {
            // The clanks step up in pitch, 1200, 1290, 1380 and 1470 Hz, the same for every seed.
            Synth.Tone(b, 0.2 + i * 0.27, 0.02, 1200 + i * 90, 0.2, Bright, 0.001, 0.02, 0.5, 0.1);
        }

        return b;
    }

    /// <summary>
    /// A glide of 4 lifts the tone two octaves, from 60 to 240 Hz, while the noise band opens from
    /// 150 to 2500 Hz.
    /// </summary>
    private static float[] Liftoff(DeterministicRandom r)
    {
        var b = Synth.Buffer(2.2);
        Synth.FilteredNoise(b, r, 0, 2.1, 1.2, 150, 2500, 1.4, 0.3, 0.6);
        Synth.Tone(b, 0, 1.8, 60, 0.5, Reed, 0.3, 0.2, 0.8, 0.3, glide: 4.0);
        return b;
    }
}
