using Kirnavel.Engine.Platform;
using OpenCvSharp;

namespace Kirnavel.Tracking.DataSets;

/// <summary>
/// Makes a dataset from a folder of one's own pictures (PNG or JPEG): one target per picture, named after the
/// file, printed at the given width and the height its aspect gives. Pictures too plain to track, unreadable or
/// with names that are not plain are left out with a reason. Nothing is written when no picture is usable.
/// </summary>
public static class DataSetMaker
{
    /// <summary>Below this rating a picture gives too few features to be found reliably.</summary>
    public const int MinStars = 1;

    private static readonly string[] Extensions = { ".png", ".jpg", ".jpeg" };

    public sealed record MadeTarget(string Name, float WidthMetres, float HeightMetres, TargetRating Rating);

    public sealed record Skipped(string File, string Reason);

    public sealed record Result(IReadOnlyList<MadeTarget> Targets, IReadOnlyList<Skipped> Skipped);

    /// <summary>The pictures of the folder a dataset would take, in name order.</summary>
    public static IReadOnlyList<string> PicturesIn(string folder) =>
        Directory.EnumerateFiles(folder)
            .Where(f => Extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();

    /// <summary>Rates every picture and writes the usable ones to the dataset (an .xml and the .dat beside it).</summary>
    public static Result Make(string folder, float widthMetres, string xmlPath)
    {
        if (!(widthMetres > 0) || float.IsInfinity(widthMetres))
        {
            throw new ArgumentException("The printed width must be a positive number.");
        }

        if (!Directory.Exists(folder))
        {
            throw new ArgumentException($"'{folder}' is not a folder.");
        }

        var made = new List<MadeTarget>();
        var arts = new List<TargetArt>();
        var skipped = new List<Skipped>();
        foreach (var file in PicturesIn(folder))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!PathSegment.IsPlain(name))
            {
                skipped.Add(new Skipped(file, "the file name is not a plain name (no separators, control characters or leading spaces, at most 100 characters)"));
                continue;
            }

            if (arts.Any(a => string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase)))
            {
                skipped.Add(new Skipped(file, $"another picture is already named '{name}'"));
                continue;
            }

            using var image = Cv2.ImRead(file, ImreadModes.Color);
            if (image.Empty() || image.Cols < 16 || image.Rows < 16)
            {
                skipped.Add(new Skipped(file, "not a readable picture of at least 16x16 pixels"));
                continue;
            }

            float height = widthMetres * image.Rows / image.Cols;
            var art = TargetArt.FromBgr(name, widthMetres, height, image);
            var rating = TargetRater.Rate(art);
            if (rating.Stars < MinStars)
            {
                skipped.Add(new Skipped(file, $"too plain to track ({rating})"));
                continue;
            }

            arts.Add(art);
            made.Add(new MadeTarget(name, widthMetres, height, rating));
        }

        if (arts.Count > 0)
        {
            DataSetWriter.Write(xmlPath, arts);
        }

        return new Result(made, skipped);
    }
}
