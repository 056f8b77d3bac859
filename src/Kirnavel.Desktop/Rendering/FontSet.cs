using System.Diagnostics;
using Kirnavel.Engine.Platform;
using Raylib_cs;

namespace Kirnavel.Desktop.Rendering;

/// <summary>
/// The interface fonts: DejaVu Sans regular and bold, found through fontconfig, loaded with an explicit list of
/// code points (Latin with diacritics, Greek, Cyrillic, common punctuation) so every language of the system
/// draws. Without the font the built-in font is used and non-ASCII letters show as '?'.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Pixel size the glyph atlas is rendered at; text is scaled from it with bilinear filtering.</summary>
    public const int BASE_SIZE = 64;

    private readonly bool ownsFonts;

    private FontSet(Font regular, Font bold, bool owns)
    {
        Regular = regular;
        Bold = bold;
        ownsFonts = owns;
    }

    public Font Regular { get; }

    public Font Bold { get; }

    public bool HasUnicode => ownsFonts;

    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++)
            {
                list.Add(c);
            }
        }

        Range(0x20, 0x7E);
        Range(0xA0, 0x17F);
        Range(0x218, 0x21B);
        Range(0x370, 0x3FF);
        // U+0488–0489 are combining enclosing marks, wider than a glyph cell and never used in text here.
        Range(0x400, 0x487);
        Range(0x48A, 0x4FF);
        Range(0x2013, 0x2014);
        Range(0x2018, 0x201E);
        list.AddRange(new[] { 0x2022, 0x2026, 0x20AC, 0x2122 });
        return list.ToArray();
    }

    public static FontSet Load()
    {
        var regularPath = Find("DejaVu Sans", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        var boldPath = Find("DejaVu Sans:bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf") ?? regularPath;
        if (regularPath == null)
        {
            Log.Warning("DejaVu Sans was not found (install fonts-dejavu-core); text outside ASCII will not draw.");
            var fallback = Raylib.GetFontDefault();
            return new FontSet(fallback, fallback, owns: false);
        }

        var codepoints = Codepoints();
        var regular = LoadOne(regularPath, codepoints);
        var bold = LoadOne(boldPath!, codepoints);
        return new FontSet(regular, bold, owns: true);
    }

    private static Font LoadOne(string path, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, BASE_SIZE, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Asks fontconfig for the font file; falls back to the usual Debian path.</summary>
    private static string? Find(string pattern, string fallback)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process != null)
            {
                var file = process.StandardOutput.ReadToEnd().Trim();
                process.WaitForExit(2000);
                if (file.Contains("DejaVu", StringComparison.OrdinalIgnoreCase) && File.Exists(file))
                {
                    return file;
                }
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig: try the fixed path.
        }

        return File.Exists(fallback) ? fallback : null;
    }

    public void Dispose()
    {
        if (ownsFonts)
        {
            Raylib.UnloadFont(Regular);
            if (Bold.Texture.Id != Regular.Texture.Id)
            {
                Raylib.UnloadFont(Bold);
            }
        }
    }
}
