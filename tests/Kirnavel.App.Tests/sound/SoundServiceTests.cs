/*
 * Checks how the sound service drives its audio channels and when it reports that an action or
 * story sound has ended. Setup starts the app and puts recording callbacks on the service, so a
 * test can compare the order and number of reports. Time passes only when a test steps or runs the
 * World, which makes it possible to look between a call and the next frame. The last test works on
 * DestroyableAudioSource directly, without the service.
 */
using Kirnavel.App.Sound;
using Kirnavel.App.Tests.UI;
using Kirnavel.Engine.Audio;

namespace Kirnavel.App.Tests.Sound;

public class SoundServiceTests
{
    /// <summary>
    /// Silent clip at 1000 samples a second, which keeps the arrays small: 0.3 s becomes 300
    /// samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.FromMono("c", new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The callbacks are assigned, not added, so they replace whatever was set while the app
    /// started. The caller must dispose the app.
    /// </summary>
    private static (AppHarness App, SoundService Sound, List<string> Calls) Setup()
    {
        var app = new AppHarness().StartHome();
        var sound = app.Model.MainSoundService;
        var calls = new List<string>();
        sound.OnActionSoundComplete = () => calls.Add("action");
        sound.OnStorySoundComplete = () => calls.Add("story");
        return (app, sound, calls);
    }

    [Fact]
    public void A_stopped_sound_counts_as_finished_in_the_next_frame()
    {
        var (app, sound, calls) = Setup();
        using var _ = app;
        // At 5 s the clip cannot end by itself in the half second this test runs, so the report
        // can come only from the stop. It is made in the next frame, not inside StopActionSound,
        // and not repeated later.
        sound.PlayActionSound(Clip(5f));
        sound.StopActionSound();
        Assert.Empty(calls);

        app.World.Step(1f / 60f);
        Assert.Equal(new[] { "action" }, calls);
        app.World.Run(0.5f);

        Assert.Equal(new[] { "action" }, calls);
    }

    [Fact]
    public void When_both_end_together_the_action_callback_runs_first()
    {
        var (app, sound, calls) = Setup();
        using var _ = app;
        // The story starts first, so the expected order cannot come from the order of starting.
        // Stopping both at once makes them end in the same frame.
        sound.PlayStorySound(Clip(2f));
        sound.PlayActionSound(Clip(2f));
        sound.StopAllSounds();
        app.World.Step(1f / 60f);

        Assert.Equal(new[] { "action", "story" }, calls);
    }

    [Fact]
    public void A_sound_that_plays_to_its_end_is_reported_once_and_a_callback_may_start_the_next()
    {
        var (app, sound, calls) = Setup();
        using var _ = app;
        int chained = 0;
        sound.OnStorySoundComplete = () =>
        {
            calls.Add("story");
            // Only the first report starts another clip; without the counter each end would start
            // the next without limit.
            if (chained++ == 0)
            {
                sound.PlayStorySound(Clip(0.3f));
            }
        };
        sound.PlayStorySound(Clip(0.3f));

        // At 0.2 s the first clip of 0.3 s still plays, at 0.4 s it has been reported once, and
        // the chained one ends near 0.6 s, well inside the last run.
        app.World.Run(0.2f);
        Assert.Empty(calls);
        app.World.Run(0.2f);
        Assert.Equal(new[] { "story" }, calls);
        app.World.Run(1f);
        Assert.Equal(new[] { "story", "story" }, calls);
    }

    [Fact]
    public void A_missing_or_destroyed_clip_is_ignored()
    {
        var (app, sound, calls) = Setup();
        using var _ = app;
        var playing = Clip(2f);
        sound.PlayActionSound(playing);
        var gone = Clip(1f);
        gone.MarkDestroyed();

        // Each ignored call must leave its channel as it was: the 2 s clip is still playing after
        // 0.5 s, and the background volume is 1 because 0.3 is not applied without a clip.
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
    public void Set_volume_then_a_background_sound_give_each_channel_its_level()
    {
        var (app, sound, _) = Setup();
        using var __ = app;
        // A level other than 0.5 shows that SetVolume leaves the story channel alone.
        sound.StoryAudioSource.Volume = 0.8f;
        sound.SetVolume(0.5f);
        // Played after SetVolume, so its own 0.2 is what remains on the background channel.
        sound.PlayBackgroundSound(Clip(1f), 0.2f, true);

        Assert.Equal(0.5f, sound.ActionsAudioSource.Volume);
        Assert.Equal(0.5f, sound.UIAudioSource.Volume);
        Assert.Equal(0.2f, sound.BackgroundAudioSource.Volume);
        Assert.Equal(0.8f, sound.StoryAudioSource.Volume);
        Assert.True(sound.BackgroundAudioSource.Loop);
    }

    [Fact]
    public void Stop_all_sounds_leaves_the_shutter_playing()
    {
        var (app, sound, _) = Setup();
        using var __ = app;
        sound.PlayCameraShutterSound();
        sound.PlayBackgroundSound(Clip(3f), 1f, true);
        // The shutter plays on the UI channel, which this call does not stop. No frame is stepped,
        // so neither sound can have ended by itself.
        sound.StopAllSounds();

        Assert.True(sound.UIAudioSource.IsPlaying);
        Assert.False(sound.BackgroundAudioSource.IsPlaying);
    }

    [Fact]
    public void Pause_and_resume_background_continue_where_it_was()
    {
        var (app, sound, _) = Setup();
        using var __ = app;
        sound.PlayBackgroundSound(Clip(3f), 1f, false);
        app.World.Run(0.5f);
        sound.PauseBackgroundSound();
        app.World.Run(1f);
        sound.ResumeBackgroundSound();

        Assert.True(sound.BackgroundAudioSource.IsPlaying);
        // Half a second was played before the pause. A restart would give about 0 and a pause that
        // let time run on about 1.5, so the range excludes both.
        Assert.InRange(sound.BackgroundAudioSource.Time, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_one_shot_sound_removes_its_object_when_it_ends(bool hasClip)
    {
        using var app = new AppHarness().StartHome();
        var obj = app.World.CreateObject("Tap");
        obj.AddComponent<AudioChannel>();
        var oneShot = obj.AddComponent<DestroyableAudioSource>();
        oneShot.AudioClipSource = hasClip ? Clip(0.5f) : null;
        oneShot.InitAndPlay();

        app.World.Step(1f / 60f);
        // Without a clip the object goes in the first frame; with one it must outlive that frame
        // and go once its 0.5 s have played.
        Assert.Equal(!hasClip, obj.IsDestroyed);
        app.World.Run(0.6f);
        Assert.True(obj.IsDestroyed);
    }
}
