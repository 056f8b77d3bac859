/*
 * Examines generated samples directly: short effects must be audible and start and end in silence,
 * and music loops must repeat without a click. Both are made from code, an effect from a kind and
 * a seed, a loop from a product's music style.
 */
using Kirnavel.ContentBuilder.Audio;
using Kirnavel.ContentBuilder.Products;

namespace Kirnavel.ContentBuilder.Tests.Audio;

public class SoundTests
{
    public static IEnumerable<object[]> Effects() => Enum.GetValues<EffectKind>().Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_are_audible_click_free_and_repeatable(EffectKind kind)
    {
        var sound = SoundEffects.Make(kind, "seed");
        Assert.InRange(sound.Length / (double)Synth.SAMPLE_RATE, 0.2, 3.0);
        // The loudest sample must lie within 0.01 of 0.7, which rules out both near-silent and
        // clipped effects.
        Assert.InRange(sound.Max(Math.Abs), 0.69f, 0.71f);
        Assert.Equal(0f, sound[0]);
        Assert.Equal(0f, sound[^1]);
        Assert.Equal(sound, SoundEffects.Make(kind, "seed"));
    }

    [Fact]
    public void Loops_join_without_a_jump_and_last_whole_bars()
    {
        var style = SampleProducts.Find("Transport")!.Music;
        var loop = MusicLoop.Make(style);
        double seconds = loop.Length / (double)Synth.SAMPLE_RATE;
        // The loop lasts 16 beats: a tempo of 120 would give 16 * 60 / 120 = 8 seconds.
        Assert.Equal(16 * 60.0 / style.Tempo, seconds, 2);

        // Tails wrap round to the start, so the last sample leads smoothly into the first.
        float jump = Math.Abs(loop[^1] - loop[0]);
        // Sorts the steps between neighbouring samples and takes the one 99% of the way up; for
        // 1000 samples that is index 990 of 999 steps. The seam is thus judged against the music's
        // own movement and not a fixed limit.
        float typicalStep = Enumerable.Range(1, loop.Length - 1).Select(i => Math.Abs(loop[i] - loop[i - 1])).OrderBy(d => d).ElementAt(loop.Length * 99 / 100);
        Assert.True(jump <= typicalStep, $"jump {jump} at the seam, 99th percentile step {typicalStep}");
        Assert.NotEqual(loop, MusicLoop.Make(style, variant: 1));
    }
}
