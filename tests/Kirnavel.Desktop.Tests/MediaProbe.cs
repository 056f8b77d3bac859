/*
 * Runs ffprobe and ffmpeg as child processes and turns their text output into values that tests
 * can assert on. Streams parses JSON, MeanVolume searches a log with a regular expression, and
 * Frame only needs the file that ffmpeg writes. All three go through Run, which fails the test
 * when the program's exit code is not 0. Numbers are read and written in invariant culture, as the
 * tools expect a decimal point.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kirnavel.Desktop.Tests;

/// <summary>What ffprobe and ffmpeg (the system package the recorder uses) say about a video file.</summary>
public static partial class MediaProbe
{
    public sealed record Stream(string Codec, int Width, int Height, double Duration);

    public static IReadOnlyList<Stream> Streams(string file)
    {
        var json = Run("ffprobe", "-v", "error", "-show_entries", "stream=codec_type,codec_name,width,height,duration", "-of", "json", file);
        using var doc = JsonDocument.Parse(json);
        // A property that ffprobe leaves out becomes 0, as width and height do for a sound stream.
        // The duration comes as a JSON string, hence the parse.
        return doc.RootElement.GetProperty("streams").EnumerateArray().Select(s => new Stream(
            s.GetProperty("codec_name").GetString()!,
            s.TryGetProperty("width", out var w) ? w.GetInt32() : 0,
            s.TryGetProperty("height", out var h) ? h.GetInt32() : 0,
            s.TryGetProperty("duration", out var d) ? double.Parse(d.GetString()!, CultureInfo.InvariantCulture) : 0)).ToList();
    }

    /// <summary>The mean level of the sound in dB (about -91 for digital silence).</summary>
    public static double MeanVolume(string file)
    {
        // The null output discards the decoded sound; only the level that volumedetect logs is
        // wanted.
        var log = Run("ffmpeg", "-hide_banner", "-nostdin", "-i", file, "-map", "0:a", "-af", "volumedetect", "-f", "null", "-");
        var match = MeanVolumeLine().Match(log);
        Assert.True(match.Success, "volumedetect printed no level:\n" + log);
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>One frame of the video at that time, as a PNG file.</summary>
    public static void Frame(string file, double seconds, string png) =>
        Run("ffmpeg", "-hide_banner", "-nostdin", "-loglevel", "error", "-y", "-ss", seconds.ToString(CultureInfo.InvariantCulture), "-i", file, "-frames:v", "1", png);

    private static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        // Standard error is read in the background while standard output is read here. Reading
        // them one after the other could hang once the program fills the pipe nobody is reading.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} failed: {err.Result}");
        // Both streams are joined because ffmpeg logs to standard error. Streams can still parse
        // the result as JSON because "-v error" keeps ffprobe's log quiet when nothing is wrong.
        return output + err.Result;
    }

    /// <summary>
    /// "mean_volume: -23.5 dB" gives -23.5; a level that is not a number, such as "-inf", does not
    /// match and fails the assertion in MeanVolume.
    /// </summary>
    [GeneratedRegex(@"mean_volume:\s*(-?[0-9.]+) dB")]
    private static partial Regex MeanVolumeLine();
}
