namespace Kirnavel.App.Content;

/// <summary>
/// Product names and language codes from the catalogue become folder and file names; each must be one plain
/// path segment so that no catalogue can make the program write or delete outside its data folder.
/// </summary>
public static class PathSegment
{
    public const int MAX_LENGTH = 100;

    public static bool IsPlain(string? segment) =>
        !string.IsNullOrWhiteSpace(segment)
        && segment.Length <= MAX_LENGTH
        && segment != "."
        && segment != ".."
        && segment.Trim() == segment
        && segment.IndexOfAny(new[] { '/', '\\', ':' }) < 0
        && !segment.Any(char.IsControl);
}
