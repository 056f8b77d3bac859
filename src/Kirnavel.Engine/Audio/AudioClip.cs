using Kirnavel.Engine.Content;
using NVorbis;

namespace Kirnavel.Engine.Audio;

/// <summary>Decoded sound: interleaved float samples in [-1, 1] at a sample rate, with a length in seconds.</summary>
public sealed class AudioClip : IAsset
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        if (channels < 1 || sampleRate < 1)
        {
            throw new ArgumentException("A clip needs at least one channel and a positive sample rate.");
        }

        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Interleaved samples, channel after channel within each frame.</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public int FrameCount => Samples.Length / Channels;

    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Set when the bundle that loaded the clip is unloaded; channels treat a destroyed clip as missing.</summary>
    public bool IsDestroyed { get; private set; }

    public void MarkDestroyed() => IsDestroyed = true;

    /// <summary>
    /// Decodes WAV (PCM 8/16/24/32-bit or IEEE float) or Ogg Vorbis, chosen by the file's signature; a sound of more
    /// than <paramref name="maxSamples"/> samples (over all channels) is refused as unreadable.
    /// </summary>
    public static AudioClip Decode(string name, byte[] data, long maxSamples = long.MaxValue)
    {
        if (data.Length >= 4 && data[0] == 'O' && data[1] == 'g' && data[2] == 'g' && data[3] == 'S')
        {
            return FromOgg(name, data, maxSamples);
        }

        return WavDecoder.Decode(name, data, maxSamples);
    }

    public static AudioClip FromWav(string name, byte[] data) => WavDecoder.Decode(name, data, long.MaxValue);

    public static AudioClip FromOgg(string name, byte[] data, long maxSamples = long.MaxValue)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data), closeOnDispose: true);
            // The declared length only sizes the first buffer, and never past what the file could plausibly hold.
            long declared = Math.Min(reader.TotalSamples * reader.Channels, Math.Min(maxSamples, (long)data.Length * 16));
            var samples = new List<float>((int)Math.Clamp(declared, 0, 1 << 26));
            var buffer = new float[4096 * reader.Channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                if (samples.Count + (long)read > maxSamples)
                {
                    throw new InvalidDataException($"'{name}' holds more than the {maxSamples} samples it declares.");
                }

                samples.AddRange(buffer.AsSpan(0, read));
            }

            return new AudioClip(name, samples.ToArray(), reader.Channels, reader.SampleRate);
        }
        catch (Exception ex) when (ex is not InvalidDataException)
        {
            throw new InvalidDataException($"'{name}' is not a readable Ogg Vorbis file: {ex.Message}", ex);
        }
    }

    /// <summary>Clip from mono samples, for generated sounds and tests.</summary>
    public static AudioClip FromMono(string name, float[] samples, int sampleRate) => new(name, samples, 1, sampleRate);

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
