using System.Globalization;
using System.Text;
using Kirnavel.App.Content;
using Kirnavel.Engine.Platform;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.MyCards;

/// <summary>
/// Reads a folder of pictures without changing anything in it: which files become cards (in name order) and which
/// are left out, and why. The file name, less its extension, is the card's name; it must be a plain name.
/// </summary>
public static class PictureFolder
{
    public const long MAX_FILE_BYTES = 40L * 1024 * 1024;
    public const int MIN_SIDE = 240;
    public const int MAX_SIDE = 12000;

    /// <summary>Pixels a picture may have: a 50-megapixel phone photo passes, a poster-sized scan does not.</summary>
    public const long MAX_PIXELS = 60_000_000;
    public const int MAX_NAME = 40;
    public const int MAX_CARDS = 24;

    private static readonly string[] Extensions = { ".png", ".jpg", ".jpeg", ".webp", ".bmp", ".gif" };

    /// <summary>A file name as the tile and the log show it: control characters (which no name should hold) as '?'.</summary>
    public static string Shown(string fileName) => new(fileName.Select(c => char.IsControl(c) ? '?' : c).ToArray());

    public sealed record Listing(IReadOnlyList<MyPicture> Pictures, IReadOnlyList<PictureRefusal> Refused);

    public static Listing Read(string folder)
    {
        var pictures = new List<MyPicture>();
        var refused = new List<PictureRefusal>();
        var targets = new HashSet<string>(StringComparer.Ordinal);
        var files = Directory.Exists(folder)
            ? new DirectoryInfo(folder).EnumerateFiles().Where(f => !f.Name.StartsWith('.')).OrderBy(f => f.Name, StringComparer.Ordinal).ToList()
            : new List<FileInfo>();
        foreach (var file in files)
        {
            if (!Extensions.Contains(file.Extension.ToLowerInvariant()))
            {
                refused.Add(new PictureRefusal(Shown(file.Name), "not a picture (PNG, JPEG, WebP, BMP or GIF)"));
                continue;
            }

            string name = Path.GetFileNameWithoutExtension(file.Name);
            if (NameProblem(name) is { } problem)
            {
                refused.Add(new PictureRefusal(Shown(file.Name), problem));
                continue;
            }

            if (SizeProblem(file) is { } tooBig)
            {
                refused.Add(new PictureRefusal(Shown(file.Name), tooBig));
                continue;
            }

            if (pictures.Count == MAX_CARDS)
            {
                refused.Add(new PictureRefusal(Shown(file.Name), $"a set holds at most {MAX_CARDS} cards"));
                continue;
            }

            pictures.Add(new MyPicture(file.FullName, name, UniqueTarget(name, pictures.Count, targets)));
        }

        return new Listing(pictures, refused);
    }

    /// <summary>Why a file's name cannot be a card's name, or null when it can.</summary>
    public static string? NameProblem(string name)
    {
        if (!PathSegment.IsPlain(name) || name.Contains("..", StringComparison.Ordinal))
        {
            return "its name is not a plain file name";
        }

        if (name.Length > MAX_NAME)
        {
            return $"its name is longer than {MAX_NAME} letters";
        }

        // Letters of any script, digits, spaces and a little punctuation: what a card's name needs and a voice can say.
        return name.All(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '\'' || char.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark)
            ? null
            : "its name has signs other than letters, digits, spaces, - and _";
    }

    private static string? SizeProblem(FileInfo file)
    {
        if (file.Length > MAX_FILE_BYTES)
        {
            return $"the file is too big ({file.Length / (1024 * 1024)} MB; at most {MAX_FILE_BYTES / (1024 * 1024)} MB)";
        }

        SKImageInfo info;
        try
        {
            using var codec = SKCodec.Create(file.FullName);
            if (codec is null)
            {
                return "it cannot be read as a picture";
            }

            info = codec.Info;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "it cannot be read (" + ex.Message + ")";
        }

        if (info.Width > MAX_SIDE || info.Height > MAX_SIDE || (long)info.Width * info.Height > MAX_PIXELS)
        {
            return $"the picture is too big ({info.Width}×{info.Height}; at most {MAX_SIDE} pixels a side and {MAX_PIXELS / 1_000_000} megapixels)";
        }

        return Math.Min(info.Width, info.Height) < MIN_SIDE
            ? $"the picture is too small ({info.Width}×{info.Height}; at least {MIN_SIDE} pixels a side)"
            : null;
    }

    /// <summary>The tracker's and the bundle's id of a card: its name's plain letters, or its place when it has none.</summary>
    private static string UniqueTarget(string name, int index, HashSet<string> taken)
    {
        var slug = new StringBuilder();
        foreach (char c in name.Normalize(NormalizationForm.FormD).ToLowerInvariant())
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9')
            {
                slug.Append(c);
            }
        }

        string baseName = slug.Length > 0 ? "my" + slug : "mycard" + (index + 1).ToString(CultureInfo.InvariantCulture);
        string target = baseName;
        for (int n = 2; !taken.Add(target); n++)
        {
            target = baseName + n.ToString(CultureInfo.InvariantCulture);
        }

        return target;
    }
}
