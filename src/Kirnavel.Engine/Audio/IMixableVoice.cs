namespace Kirnavel.Engine.Audio;

/// <summary>A backend's voice as the mixer hears it: adds what it plays this block, if anything.</summary>
public interface IMixableVoice
{
    /// <summary>Adds the part of the clip this block covers, before the voice advances over it.</summary>
    void MixInto(Span<float> block);
}
