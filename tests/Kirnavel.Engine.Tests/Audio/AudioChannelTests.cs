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

    private static AudioClip Clip(float seconds) => AudioClip.FromMono("c", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void APlayedClipPlaysForItsLengthOfClockTime()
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
    public void ALoopingClipKeepsPlayingAndWraps()
    {
        var (world, channel) = Setup();
        channel.Clip = Clip(0.5f);
        channel.Loop = true;
        channel.Play();

        world.Run(1.2f);

        Assert.True(channel.IsPlaying);
        Assert.InRange(channel.Time, 0.15f, 0.25f);
    }

    [Fact]
    public void PauseHoldsThePlaceAndUnPauseContinuesFromIt()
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
        world.Run(0.5f);
        Assert.False(channel.IsPlaying);
    }

    [Fact]
    public void StopAndPlayAgainStartFromTheBeginning()
    {
        var (world, channel) = Setup();
        channel.Clip = Clip(1f);
        channel.Play();
        world.Run(0.5f);
        channel.Stop();
        Assert.False(channel.IsPlaying);
        channel.Play();
        world.Run(0.9f);
        Assert.True(channel.IsPlaying);
    }

    [Fact]
    public void AMissingOrDestroyedClipPlaysNothing()
    {
        var (world, channel) = Setup();
        channel.Play();
        Assert.False(channel.IsPlaying);

        var clip = Clip(1f);
        channel.Clip = clip;
        channel.Play();
        world.Step(0.1f);
        clip.MarkDestroyed();
        Assert.False(channel.IsPlaying);
        channel.Play();
        world.Step(0.1f);
        Assert.False(channel.IsPlaying);
    }

    [Fact]
    public void DeactivatingTheObjectStopsTheSound()
    {
        var (world, channel) = Setup();
        channel.Clip = Clip(1f);
        channel.Play();
        channel.SceneObject.SetActive(false);
        channel.SceneObject.SetActive(true);
        Assert.False(channel.IsPlaying);
    }

    [Fact]
    public void VolumeIsKeptBetweenZeroAndOne()
    {
        var (_, channel) = Setup();
        channel.Volume = 1.5f;
        Assert.Equal(1f, channel.Volume);
        channel.Volume = -1f;
        Assert.Equal(0f, channel.Volume);
    }
}
