using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Tests.Audio;

/// <summary>The silent backend's mixed output: what a recording made without a sound card hears.</summary>
public class MixedOutputTests
{
    private const float FRAME = 1f / 60f;

    [Theory]
    [InlineData(false, 0.0)]
    [InlineData(true, 0.5)]
    public void A_playing_clip_is_mixed_at_its_volume_in_step_with_the_clock_and_a_looping_one_goes_on(bool loop, double levelAfterEnd)
    {
        var world = new World(new Kirnavel.Engine.Platform.SystemPlatform(Path.GetTempPath()));
        var backend = new SilentAudioBackend();
        AudioSystem.Install(world, backend);
        var channel = world.CreateObject("Sound").AddComponent<AudioChannel>();
        // A 0.5 s mono square wave of amplitude 1 at 22050 Hz: its level is its amplitude.
        var samples = Enumerable.Range(0, 11025).Select(i => (i / 50) % 2 == 0 ? 1f : -1f).ToArray();
        channel.Clip = AudioClip.FromMono("square", samples, 22050);
        channel.Loop = loop;
        channel.Volume = 0.5f;

        var heard = new List<float>();
        world.Step(FRAME); // nobody listens yet: nothing is mixed, and the first listener starts from its own frame
        backend.SamplesMixed += block => heard.AddRange(block.ToArray());
        channel.Play();
        world.Run(1f, FRAME);

        Assert.InRange(heard.Count / AudioMixer.CHANNELS, 48000 - 2, 48000 + 2);
        double Level(int from, int to) => Math.Sqrt(heard.Skip(from * 2).Take((to - from) * 2).Average(s => (double)s * s));
        Assert.InRange(Level(1000, 20000), 0.45, 0.5);
        Assert.InRange(Level(30000, 46000), levelAfterEnd * 0.9, levelAfterEnd + 0.01);
        // Mono reaches both sides alike.
        Assert.Equal(heard[20000], heard[20001]);
    }
}
