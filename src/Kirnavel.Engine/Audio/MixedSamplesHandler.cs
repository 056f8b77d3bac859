namespace Kirnavel.Engine.Audio;

/// <summary>Receives a block of the mixed output: interleaved stereo float samples at <see cref="AudioMixer.SAMPLE_RATE"/>.</summary>
public delegate void MixedSamplesHandler(ReadOnlySpan<float> interleaved);
