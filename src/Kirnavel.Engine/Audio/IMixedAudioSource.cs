namespace Kirnavel.Engine.Audio;

/// <summary>
/// An audio backend whose mixed output can be listened to, block by block on the main thread as the clock
/// advances, whether or not a sound card plays it. Mixing runs only while someone listens.
/// </summary>
public interface IMixedAudioSource
{
    event MixedSamplesHandler? SamplesMixed;
}
