using System.Text;

namespace Kirnavel.Engine.Platform;

/// <summary>
/// The one rule for a name from outside that becomes a folder or file name: product names and languages from a
/// catalogue, files a server is asked for, gallery albums, pictures that become cards. Each must be one plain path
/// segment, so that no name can make the program read, write or delete outside the folder it was meant for.
/// </summary>
public static class PathSegment
{
    public const int MAX_LENGTH = 100;

    // File systems count a name's bytes, not its characters.
    private const int MAX_BYTES = 255;

    public static bool IsPlain(string? segment) =>
        !string.IsNullOrWhiteSpace(segment)
        && segment.Length <= MAX_LENGTH
        && Encoding.UTF8.GetByteCount(segment) <= MAX_BYTES
        && segment != "."
        && segment != ".."
        && segment.Trim() == segment
        && segment.IndexOfAny(['/', '\\', ':']) < 0
        && !segment.Any(char.IsControl);
}
