using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentBuilder.Products;

namespace Kirnavel.ContentBuilder.Audio;

/// <summary>
/// A four-bar background loop: bass, a soft chord pad, a seeded pentatonic melody and light percussion over a
/// fixed progression. Note tails wrap round to the start so the loop repeats without a seam.
/// </summary>
public static class MusicLoop
{
    private const int BARS = 4;
    private const int BEATS_PER_BAR = 4;

    private static readonly int[][] MajorChords = { new[] { 0, 4, 7 }, new[] { 9, 12, 16 }, new[] { 5, 9, 12 }, new[] { 7, 11, 14 } };
    private static readonly int[][] MinorChords = { new[] { 0, 3, 7 }, new[] { 8, 12, 15 }, new[] { 3, 7, 10 }, new[] { 10, 14, 17 } };
    private static readonly int[] MajorPentatonic = { 0, 2, 4, 7, 9, 12, 14, 16 };
    private static readonly int[] MinorPentatonic = { 0, 3, 5, 7, 10, 12, 15, 17 };

    /// <summary>The loop for a style; <paramref name="variant"/> gives related loops for one product (another seed and lead).</summary>
    public static float[] Make(MusicStyle style, int variant = 0)
    {
        var random = new DeterministicRandom((ulong)(style.Seed * 131 + variant));
        double beat = 60.0 / style.Tempo;
        var buffer = Synth.Buffer(BARS * BEATS_PER_BAR * beat);
        var chords = style.Minor ? MinorChords : MajorChords;
        var scale = style.Minor ? MinorPentatonic : MajorPentatonic;
        var lead = variant == 0 ? style.Lead : (MusicVoice)(((int)style.Lead + variant) % Enum.GetValues<MusicVoice>().Length);
        int root = style.RootMidi + (variant == 2 ? 5 : 0);

        for (int bar = 0; bar < BARS; bar++)
        {
            double barStart = bar * BEATS_PER_BAR * beat;
            var chord = chords[bar];

            // Bass on beats one and three.
            for (int k = 0; k < 2; k++)
            {
                Synth.Tone(buffer, barStart + k * 2 * beat, beat * 1.6, Synth.MidiToHz(root - 12 + chord[0]), 0.32,
                    new double[] { 1, 0.45, 0.2, 0.08 }, 0.01, 0.15, 0.6, 0.15, wrap: true);
            }

            // Pad: the chord held for the bar with a slow swell.
            foreach (int interval in chord)
            {
                Synth.Tone(buffer, barStart, BEATS_PER_BAR * beat * 0.95, Synth.MidiToHz(root + interval), 0.07,
                    new double[] { 1, 0.3, 0.1 }, 0.35, 0.3, 0.8, 0.4, vibratoHz: 4.5, vibratoDepth: 0.003, wrap: true);
            }

            // Melody in eighth notes, mostly on chord tones, with rests so it breathes.
            for (int step = 0; step < BEATS_PER_BAR * 2; step++)
            {
                if (step % 2 == 1 && random.Chance(0.45))
                {
                    continue;
                }

                int note = random.Chance(0.6) ? chord[random.Next(0, chord.Length)] : scale[random.Next(0, scale.Length)];
                double length = beat * (random.Chance(0.25) ? 1.0 : 0.5);
                LeadNote(buffer, lead, barStart + step * beat / 2, length, Synth.MidiToHz(root + 12 + note));
            }

            // Percussion: a soft kick on the beat and a shaker between beats.
            for (int k = 0; k < BEATS_PER_BAR; k++)
            {
                double t = barStart + k * beat;
                Synth.Tone(buffer, t, 0.05, 110, 0.35, new double[] { 1 }, 0.004, 0.05, 0.2, 0.08, glide: 0.45, wrap: true);
                Synth.FilteredNoise(buffer, random, t + beat / 2, 0.06, 0.12, 7000, 6000, 2, 0.005, 0.05, wrap: true);
            }
        }

        return Synth.Normalize(buffer, 0.6f);
    }

    private static void LeadNote(float[] buffer, MusicVoice voice, double start, double length, double hz)
    {
        switch (voice)
        {
            case MusicVoice.Marimba:
                Synth.Tone(buffer, start, 0.02, hz, 0.22, new double[] { 1, 0, 0, 0.12 }, 0.006, 0.02, 0.9, 0.35, wrap: true);
                break;
            case MusicVoice.Flute:
                Synth.Tone(buffer, start, length * 0.9, hz, 0.16, new double[] { 1, 0.25, 0.06 }, 0.04, 0.05, 0.85, 0.08,
                    vibratoHz: 5.5, vibratoDepth: 0.006, wrap: true);
                break;
            case MusicVoice.Bells:
                Synth.Tone(buffer, start, 0.02, hz, 0.18, new double[] { 1 }, 0.006, 0.02, 0.9, 0.6, wrap: true);
                Synth.Tone(buffer, start, 0.02, hz * 2.76, 0.05, new double[] { 1 }, 0.006, 0.02, 0.9, 0.3, wrap: true);
                break;
            case MusicVoice.Pluck:
                Synth.Tone(buffer, start, 0.03, hz, 0.2, new double[] { 1, 0.6, 0.4, 0.25, 0.15, 0.08 }, 0.005, 0.03, 0.6, 0.25, wrap: true);
                break;
            case MusicVoice.Organ:
                Synth.Tone(buffer, start, length * 0.85, hz, 0.12, new double[] { 1, 0.5, 0.3, 0.2, 0, 0.1 }, 0.01, 0.05, 0.9, 0.05, wrap: true);
                break;
        }
    }
}
