/*
 * Gives each kind of sound its own channel, so a new clip replaces only a sound of the same kind.
 * The action, story, walk and background methods ignore a missing clip. Playing an action or story
 * also raises a flag, which OnUpdate checks against the channel to call the matching completion
 * callback; the other channels report nothing. The channels must be assigned before the first play
 * or stop call.
 */
using Kirnavel.App.Core;
using Kirnavel.Engine.Audio;

namespace Kirnavel.App.Sound;

/// <summary>
/// All sound of play and interface, on five channels, one sound per channel; reports finished action and story
/// sounds to the current game view once per frame.
/// </summary>
public sealed class SoundService : BaseElement
{
    public AudioChannel ActionsAudioSource = null!;
    public AudioChannel StoryAudioSource = null!;
    public AudioChannel WalkdAudioSource = null!;
    public AudioChannel BackgroundAudioSource = null!;
    public AudioChannel UIAudioSource = null!;
    public AudioClip? CameraShutterAudioClip;
    public Action? OnActionSoundComplete;
    public Action? OnStorySoundComplete;

    /// <summary>
    /// True from a play until OnUpdate sees the channel silent; while it is false, OnUpdate does
    /// not touch that channel.
    /// </summary>
    private bool isActionSoundPlaying;
    private bool isStorySoundPlaying;

    /// <summary>The user volume last given to <see cref="SetVolume"/>.</summary>
    public float Volume { get; private set; } = 1f;

    public void InitSoundService()
    {
    }

    public void SetVolume(float value)
    {
        Volume = value;
        ActionsAudioSource.Volume = value;
        BackgroundAudioSource.Volume = value;
        UIAudioSource.Volume = value;
    }

    public void PlayCameraShutterSound()
    {
        UIAudioSource.Clip = CameraShutterAudioClip;
        UIAudioSource.Play();
    }

    public void PlayActionSound(AudioClip? clip)
    {
        // A missing clip returns before the channel is touched, so a sound already playing goes on
        // and the flag keeps its value.
        if (IsMissing(clip))
        {
            return;
        }

        ActionsAudioSource.Clip = clip;
        ActionsAudioSource.Play();
        isActionSoundPlaying = true;
    }

    /// <summary>
    /// Leaves isActionSoundPlaying set, so the next OnUpdate reports a stopped sound just like one
    /// that ended, unless a new clip starts first.
    /// </summary>
    public void StopActionSound() => ActionsAudioSource.Stop();

    public void PlayStorySound(AudioClip? clip)
    {
        if (IsMissing(clip))
        {
            return;
        }

        StoryAudioSource.Clip = clip;
        StoryAudioSource.Play();
        isStorySoundPlaying = true;
    }

    public void StopStorySound() => StoryAudioSource.Stop();

    public void PlayWalkSound(AudioClip? clip, bool isLoop)
    {
        if (IsMissing(clip))
        {
            return;
        }

        WalkdAudioSource.Clip = clip;
        WalkdAudioSource.Loop = isLoop;
        WalkdAudioSource.Play();
    }

    public void StopWalkSound() => WalkdAudioSource.Stop();

    public void PlayBackgroundSound(AudioClip? clip, float volume, bool isLoop)
    {
        // Without a clip, the previous loop, its volume and its Loop setting stay as they are.
        if (IsMissing(clip))
        {
            return;
        }

        BackgroundAudioSource.Clip = clip;
        BackgroundAudioSource.Volume = volume;
        BackgroundAudioSource.Loop = isLoop;
        BackgroundAudioSource.Play();
    }

    public void PauseBackgroundSound() => BackgroundAudioSource.Pause();

    /// <summary>Plays again: a paused clip continues where it was paused, a stopped one starts over.</summary>
    public void ResumeBackgroundSound()
    {
        if (BackgroundAudioSource.IsPaused)
        {
            BackgroundAudioSource.UnPause();
        }
        else
        {
            BackgroundAudioSource.Play();
        }
    }

    public void StopBackgroundSound() => BackgroundAudioSource.Stop();

    /// <summary>
    /// The interface channel is left out, so a shutter sound plays on. The completion flags are not
    /// cleared here either.
    /// </summary>
    public void StopAllSounds()
    {
        ActionsAudioSource.Stop();
        WalkdAudioSource.Stop();
        StoryAudioSource.Stop();
        BackgroundAudioSource.Stop();
    }

    /// <summary>Completion check: the flag is cleared before the callback, so the callback may start the next sound.</summary>
    protected override void OnUpdate()
    {
        // Action comes before story: when both channels fall silent in one frame, both callbacks
        // run, in this order.
        if (isActionSoundPlaying && !ActionsAudioSource.IsPlaying)
        {
            isActionSoundPlaying = false;
            OnActionSoundComplete?.Invoke();
        }

        if (isStorySoundPlaying && !StoryAudioSource.IsPlaying)
        {
            isStorySoundPlaying = false;
            OnStorySoundComplete?.Invoke();
        }
    }

    private static bool IsMissing(AudioClip? clip) => clip == null || clip.IsDestroyed;
}
