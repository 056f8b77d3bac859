namespace Kirnavel.Engine.Audio;

/// <summary>
/// Where sound goes: the sound device, or nowhere at the pace of the clock. Registered as a world service
/// through <see cref="AudioSystem.Install"/>; the world calls <see cref="Update"/> once per frame.
/// </summary>
public interface IAudioBackend
{
    IAudioVoice CreateVoice();

    /// <summary>Advances playback by the frame's time (the silent backend) or services the device (looping, streams).</summary>
    void Update(float deltaSeconds);
}
