using Kirnavel.App.Sound;
using Kirnavel.App.Tests.UI;
using Kirnavel.Engine.Audio;

namespace Kirnavel.App.Tests.Sound;

public class SoundServiceTests
{
    private static AudioClip Clip(float seconds) => AudioClip.FromMono("c", new float[(int)(seconds * 1000)], 1000);

    private static (AppFixture App, SoundService Sound, List<string> Calls) Setup()
    {
        var app = new AppFixture().StartHome();
        var sound = app.Model.MainSoundService;
        var calls = new List<string>();
        sound.OnActionSoundComplete = () => calls.Add("action");
        sound.OnStorySoundComplete = () => calls.Add("story");
        return (app, sound, calls);
    }

    [Fact]
    public void AStoppedSoundCountsAsFinishedInTheNextFrame()
    {
        var (app, sound, calls) = Setup();
        using var _ = app;
        sound.PlayActionSound(Clip(5f));
        sound.StopActionSound();
        Assert.Empty(calls);

        app.World.Step(1f / 60f);
        Assert.Equal(new[] { "action" }, calls);
        app.World.Run(0.5f);

        Assert.Equal(new[] { "action" }, calls);
    }

    [Fact]
    public void WhenBothEndTogetherTheActionCallbackRunsFirst()
    {
        var (app, sound, calls) = Setup();
        using var _ = app;
        sound.PlayStorySound(Clip(2f));
        sound.PlayActionSound(Clip(2f));
        sound.StopAllSounds();
        app.World.Step(1f / 60f);

        Assert.Equal(new[] { "action", "story" }, calls);
    }

    [Fact]
    public void ASoundThatPlaysToItsEndIsReportedOnceAndACallbackMayStartTheNext()
    {
        var (app, sound, calls) = Setup();
        using var _ = app;
        int chained = 0;
        sound.OnStorySoundComplete = () =>
        {
            calls.Add("story");
            if (chained++ == 0)
            {
                sound.PlayStorySound(Clip(0.3f));
            }
        };
        sound.PlayStorySound(Clip(0.3f));

        app.World.Run(0.2f);
        Assert.Empty(calls);
        app.World.Run(0.2f);
        Assert.Equal(new[] { "story" }, calls);
        app.World.Run(1f);
        Assert.Equal(new[] { "story", "story" }, calls);
    }

    [Fact]
    public void AMissingOrDestroyedClipIsIgnored()
    {
        var (app, sound, calls) = Setup();
        using var _ = app;
        var playing = Clip(2f);
        sound.PlayActionSound(playing);
        var gone = Clip(1f);
        gone.MarkDestroyed();

        sound.PlayActionSound(null);
        sound.PlayActionSound(gone);
        sound.PlayBackgroundSound(null, 0.3f, true);
        app.World.Run(0.5f);

        Assert.Same(playing, sound.ActionsAudioSource.Clip);
        Assert.True(sound.ActionsAudioSource.IsPlaying);
        Assert.Equal(1f, sound.BackgroundAudioSource.Volume);
        Assert.Empty(calls);
    }

    [Fact]
    public void SetVolumeThenABackgroundSoundGiveEachChannelItsLevel()
    {
        var (app, sound, _) = Setup();
        using var __ = app;
        sound.StoryAudioSource.Volume = 0.8f;
        sound.SetVolume(0.5f);
        sound.PlayBackgroundSound(Clip(1f), 0.2f, true);

        Assert.Equal(0.5f, sound.ActionsAudioSource.Volume);
        Assert.Equal(0.5f, sound.UIAudioSource.Volume);
        Assert.Equal(0.2f, sound.BackgroundAudioSource.Volume);
        Assert.Equal(0.8f, sound.StoryAudioSource.Volume);
        Assert.True(sound.BackgroundAudioSource.Loop);
    }

    [Fact]
    public void StopAllSoundsLeavesTheShutterPlaying()
    {
        var (app, sound, _) = Setup();
        using var __ = app;
        sound.PlayCameraShutterSound();
        sound.PlayBackgroundSound(Clip(3f), 1f, true);
        sound.StopAllSounds();

        Assert.True(sound.UIAudioSource.IsPlaying);
        Assert.False(sound.BackgroundAudioSource.IsPlaying);
    }

    [Fact]
    public void PauseAndResumeBackgroundContinueWhereItWas()
    {
        var (app, sound, _) = Setup();
        using var __ = app;
        sound.PlayBackgroundSound(Clip(3f), 1f, false);
        app.World.Run(0.5f);
        sound.PauseBackgroundSound();
        app.World.Run(1f);
        sound.ResumeBackgroundSound();

        Assert.True(sound.BackgroundAudioSource.IsPlaying);
        Assert.InRange(sound.BackgroundAudioSource.Time, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AOneShotSoundRemovesItsObjectWhenItEnds(bool hasClip)
    {
        using var app = new AppFixture().StartHome();
        var obj = app.World.CreateObject("Tap");
        obj.AddComponent<AudioChannel>();
        var oneShot = obj.AddComponent<DestroyableAudioSource>();
        oneShot.AudioClipSource = hasClip ? Clip(0.5f) : null;
        oneShot.InitAndPlay();

        app.World.Step(1f / 60f);
        Assert.Equal(!hasClip, obj.IsDestroyed);
        app.World.Run(0.6f);
        Assert.True(obj.IsDestroyed);
    }
}
