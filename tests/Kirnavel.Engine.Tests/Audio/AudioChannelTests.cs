/*
 * Checks how an AudioChannel starts, ends, loops, pauses and stops as its world's clock moves on.
 * Setup gives a test a fresh world with one channel in it, and Clip supplies a silent clip of
 * known length. A test then calls Play, moves the clock with Run or Step and reads IsPlaying and
 * Time. Time checks use narrow ranges, since the clock moves in steps and need not land on an
 * exact value.
 */
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Tests.Audio;

public class AudioChannelTests
{
    private static (World World, AudioChannel Channel) Setup()
    {
        var world = new World(new Kirnavel.Engine.Platform.SystemPlatform(Path.GetTempPath()));
        var channel = world.CreateObject("Sound").AddComponent<AudioChannel>();
        return (world, channel);
    }

    /// <summary>
    /// At 1000 samples per second the sample count equals milliseconds: 0.5 s gives 500 zero
    /// samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.FromMono("c", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void A_played_clip_plays_for_its_length_of_clock_time()
    {
        var (world, channel) = Setup();
        channel.Clip = Clip(0.5f);
        channel.Play();

        world.Run(0.45f);
        Assert.True(channel.IsPlaying);
        Assert.InRange(channel.Time, 0.43f, 0.47f);
        world.Run(0.1f);
        Assert.False(channel.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps()
    {
        var (world, channel) = Setup();
        channel.Clip = Clip(0.5f);
        channel.Loop = true;
        channel.Play();

        // 1.2 s over a 0.5 s clip is two full passes plus 0.2 s, hence the range around 0.2 below.
        world.Run(1.2f);

        Assert.True(channel.IsPlaying);
        Assert.InRange(channel.Time, 0.15f, 0.25f);
    }

    [Fact]
    public void Pause_holds_the_place_and_unpause_continues_from_it()
    {
        var (world, channel) = Setup();
        channel.Clip = Clip(1f);
        channel.Play();
        world.Run(0.3f);
        channel.Pause();
        world.Run(2f);

        Assert.False(channel.IsPlaying);
        Assert.True(channel.IsPaused);
        float held = channel.Time;
        channel.UnPause();
        world.Run(0.3f);
        Assert.True(channel.IsPlaying);
        Assert.InRange(channel.Time - held, 0.28f, 0.32f);
        // 0.3 + 0.3 + 0.5 = 1.1 s of actual playing, just past the 1 s clip; the 2 s spent paused
        // must not count.
        world.Run(0.5f);
        Assert.False(channel.IsPlaying);
    }

    [Fact]
    public void Stop_and_play_again_start_from_the_beginning()
    {
        var (world, channel) = Setup();
        channel.Clip = Clip(1f);
        channel.Play();
        world.Run(0.5f);
        channel.Stop();
        Assert.False(channel.IsPlaying);
        channel.Play();
        // Resuming from 0.5 s would end the clip at 1 s, so still playing after another 0.9 s
        // proves the restart.
        world.Run(0.9f);
        Assert.True(channel.IsPlaying);
    }

    [Fact]
    public void A_missing_or_destroyed_clip_plays_nothing()
    {
        var (world, channel) = Setup();
        channel.Play();
        Assert.False(channel.IsPlaying);

        var clip = Clip(1f);
        channel.Clip = clip;
        channel.Play();
        world.Step(0.1f);
        // No step follows before the check, so IsPlaying must notice the destroyed clip by itself.
        clip.MarkDestroyed();
        Assert.False(channel.IsPlaying);
        channel.Play();
        world.Step(0.1f);
        Assert.False(channel.IsPlaying);
    }

    [Fact]
    public void Deactivating_the_object_stops_the_sound()
    {
        var (world, channel) = Setup();
        channel.Clip = Clip(1f);
        channel.Play();
        channel.SceneObject.SetActive(false);
        // Switching the object back on must not resume the sound.
        channel.SceneObject.SetActive(true);
        Assert.False(channel.IsPlaying);
    }

    [Fact]
    public void Volume_is_kept_between_zero_and_one()
    {
        var (_, channel) = Setup();
        channel.Volume = 1.5f;
        Assert.Equal(1f, channel.Volume);
        channel.Volume = -1f;
        Assert.Equal(0f, channel.Volume);
    }
}
