/*
 * Turns narration text into mono samples, by an external speech process or, failing that, by a
 * generated melody. Speak asks the cached version probe whether the program runs, hands the text
 * to TrySpeak, and falls back to Tones when the probe or that single attempt yields null. TrySpeak
 * collects the speech through a temporary WAV file and brings it to the bundle's rate and level
 * with Synth. An instance keeps two pieces of state: the probe result and a flag that limits the
 * fallback warning to one.
 */
using System.ComponentModel;
using System.Diagnostics;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentBuilder.Languages;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Platform;

namespace Kirnavel.ContentBuilder.Audio;

/// <summary>
/// Speaks narration with espeak-ng, run as a process with an argument list (no shell). When espeak-ng cannot be
/// run, every text becomes a short melody of soft tones instead, one per word, and one warning says so.
/// </summary>
public sealed class Narrator
{
    public const string DEFAULT_EXECUTABLE = "espeak-ng";

    private readonly string executable;
    /// <summary>
    /// Probed on first read of IsSpeechAvailable or Description, not in the constructor, and then
    /// kept, null included. A program installed later is not noticed by the same instance.
    /// </summary>
    private readonly Lazy<string?> version;
    /// <summary>
    /// Goes from 0 to 1 at the first fallback; an int so that Interlocked.Exchange lets just one of
    /// several parallel callers log.
    /// </summary>
    private int warned;

    public Narrator(string executable = DEFAULT_EXECUTABLE)
    {
        this.executable = executable;
        version = new Lazy<string?>(ProbeVersion);
    }

    public bool IsSpeechAvailable => version.Value is not null;

    /// <summary>What the narration is made with; part of the bundles' stamps so a change of voice rebuilds them.</summary>
    public string Description => version.Value is { } v ? "espeak-ng " + v : "tones";

    /// <summary>Mono samples at <see cref="Synth.SAMPLE_RATE"/>.</summary>
    public float[] Speak(string text, string languageCode)
    {
        if (IsSpeechAvailable)
        {
            var spoken = TrySpeak(text, ContentLanguages.SpeechVoice(languageCode));
            if (spoken is not null)
            {
                return spoken;
            }
        }

        if (Interlocked.Exchange(ref warned, 1) == 0)
        {
            Log.Warning($"espeak-ng is not available ('{executable}'): narration is replaced by tones. Install espeak-ng and rebuild for speech.");
        }

        return Tones(text);
    }

    private float[]? TrySpeak(string text, string voice)
    {
        // The random name keeps simultaneous calls from writing to the same file.
        string wavPath = Path.Combine(Path.GetTempPath(), "kirnavel-speech-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            var start = new ProcessStartInfo(executable)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The "--" ends the options, so a text that begins with a dash is still spoken and not
            // parsed as a switch. It must stay directly before the text.
            foreach (var arg in new[] { "-v", voice, "-s", "140", "-p", "60", "-w", wavPath, "--", text })
            {
                start.ArgumentList.Add(arg);
            }

            using var process = Process.Start(start)!;
            string error = process.StandardError.ReadToEnd();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0 || !File.Exists(wavPath))
            {
                Log.Warning($"espeak-ng failed for voice '{voice}' (exit {process.ExitCode}): {error.Trim()}");
                return null;
            }

            var clip = AudioClip.FromWav("speech", File.ReadAllBytes(wavPath));
            // Samples are interleaved by channel, so this keeps the first channel only: in stereo,
            // frame 3 is read from index 6.
            var mono = clip.Channels == 1 ? clip.Samples : Enumerable.Range(0, clip.FrameCount).Select(i => clip.Samples[i * clip.Channels]).ToArray();
            var resampled = Synth.Resample(mono, clip.SampleRate, Synth.SAMPLE_RATE);
            // A quarter second of silence follows the speech. Concat returns a new array, so the
            // in-place Normalize and Fade leave the decoded clip untouched.
            return Synth.Fade(Synth.Normalize(Synth.Concat(resampled, Synth.Buffer(0.25)), 0.85f));
        }
        catch (Win32Exception ex)
        {
            Log.Warning($"espeak-ng could not be started: {ex.Message}");
            return null;
        }
        finally
        {
            // Runs on success and on failure alike; File.Delete accepts a file that was not
            // created.
            File.Delete(wavPath);
        }
    }

    private string? ProbeVersion()
    {
        try
        {
            var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("--version");
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            string output = process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                return null;
            }

            var words = output.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Takes the first word that starts with a digit, or the whole trimmed output if there
            // is none. Any non-null result, even an empty one, counts as speech being available.
            return words.FirstOrDefault(w => w.Length > 0 && char.IsDigit(w[0])) ?? output.Trim();
        }
        catch (Win32Exception)
        {
            return null;
        }
    }

    /// <summary>A sing-song stand-in for speech: one soft note per word, stepping along a pentatonic scale.</summary>
    public static float[] Tones(string text)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Empty text still gets one note, and long text stops at twelve: 12 * 0.28 + 0.6 gives at
        // most 3.96 seconds.
        int count = Math.Clamp(words.Length, 1, 12);
        var random = DeterministicRandom.FromText(text);
        int[] scale = { 0, 2, 4, 7, 9, 12 };
        const double step = 0.28;
        var buffer = Synth.Buffer(count * step + 0.6);
        int degree = 2;
        for (int i = 0; i < count; i++)
        {
            // Moves at most one scale step up, down or not at all, held inside the array. Degree 2
            // is MIDI note 73, about 554 Hz.
            degree = Math.Clamp(degree + random.Next(-1, 2), 0, scale.Length - 1);
            double hz = Synth.MidiToHz(69 + scale[degree]);
            // Each note lasts 0.168 s plus a 0.2 s release, so it overlaps the next one, which
            // starts after 0.28 s.
            Synth.Tone(buffer, i * step, step * 0.6, hz, 0.5, new double[] { 1, 0.3, 0.1 }, 0.02, 0.08, 0.7, 0.2, vibratoHz: 5, vibratoDepth: 0.01);
        }

        return Synth.Fade(Synth.Normalize(buffer, 0.7f));
    }
}
