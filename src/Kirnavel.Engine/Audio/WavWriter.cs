/*
 * Builds a complete WAV file in memory: a 44-byte header, then the samples as 16-bit integers in
 * the order given.
 */
namespace Kirnavel.Engine.Audio;

/// <summary>Writes 16-bit PCM WAV; used by the content builder and by tests.</summary>
public static class WavWriter
{
    public static byte[] Write(float[] samples, int channels, int sampleRate)
    {
        using var memory = new MemoryStream();
        using var w = new BinaryWriter(memory);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size counts what follows this field: 36 more header bytes plus the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            // Clamping first keeps the cast in range; -1 becomes -32767.
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
        }

        w.Flush();
        return memory.ToArray();
    }
}
