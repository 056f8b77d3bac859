/*
 * Looks for the font file through fc-match first and then in a fixed directory, and shares one
 * SKTypeface per weight. Regular and Bold call Load on first read through a Lazy, which also keeps
 * an exception, so a failed search is rethrown on later reads. Callers must not dispose the face,
 * since later readers get the same object.
 */
using System.Diagnostics;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>
/// DejaVu Sans, regular and bold, loaded from its file so every card prints Latin with diacritics, Cyrillic and
/// Greek the same way on every machine that has fonts-dejavu-core.
/// </summary>
public static class FontProvider
{
    private static readonly Lazy<SKTypeface> RegularFace = new(() => Load("DejaVu Sans", "DejaVuSans.ttf"));
    private static readonly Lazy<SKTypeface> BoldFace = new(() => Load("DejaVu Sans:bold", "DejaVuSans-Bold.ttf"));

    public static SKTypeface Regular => RegularFace.Value;

    public static SKTypeface Bold => BoldFace.Value;

    private static SKTypeface Load(string pattern, string fileName)
    {
        var candidates = new List<string> { Path.Combine("/usr/share/fonts/truetype/dejavu", fileName) };
        if (FontConfigMatch(pattern) is { } matched)
        {
            candidates.Insert(0, matched);
        }

        // Since fc-match answers with its closest font even when the wanted one is absent, the
        // file name must match exactly; a substitute is dropped here. A file Skia can't load gives
        // null, and the next candidate is tried.
        foreach (var path in candidates.Where(p => Path.GetFileName(p) == fileName && File.Exists(p)))
        {
            var face = SKTypeface.FromFile(path);
            if (face is not null)
            {
                return face;
            }
        }

        throw new FileNotFoundException($"The font {fileName} was not found; install the fonts-dejavu-core package.");
    }

    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(pattern);
            start.ArgumentList.Add("--format=%{file}");
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            string file = process.StandardOutput.ReadToEnd().Trim();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when fc-match can't be started, for example when it isn't
            // installed; null leaves only the fixed directory to try.
            return null;
        }
    }
}
