using Kirnavel.Engine.Platform;

namespace Kirnavel.ContentServing;

/// <summary>
/// Maps the part of a request path after "/content/" to a file inside the content folder. Every segment must be
/// a plain name (no dot segments, no separators, no control characters) after decoding, and the result must
/// still lie inside the folder, so no encoding trick reaches a file outside it. Only a regular file whose every
/// folder below the content folder is a real folder is served: a link inside the folder (to /etc/passwd, to a
/// device) is refused like a missing file.
/// </summary>
public static class ContentPath
{
    public static bool TryResolve(string contentRoot, string? relativePath, out string fullPath)
    {
        fullPath = "";
        if (string.IsNullOrEmpty(relativePath))
        {
            return false;
        }

        string decoded;
        try
        {
            // Decoded twice over so that a doubly encoded "%252e%252e" is judged like "..".
            decoded = Uri.UnescapeDataString(Uri.UnescapeDataString(relativePath));
        }
        catch (UriFormatException)
        {
            return false;
        }

        var segments = decoded.Split('/');
        if (!segments.All(IsPlainSegment))
        {
            return false;
        }

        string root = Path.GetFullPath(contentRoot);
        string candidate = Path.GetFullPath(Path.Combine(root, Path.Combine(segments)));
        string rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!candidate.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            return false;
        }

        fullPath = candidate;
        return true;
    }

    /// <summary>Whether the resolved path is a regular file reached through real folders only, no link anywhere.</summary>
    public static bool IsServable(string contentRoot, string fullPath)
    {
        string root = Path.GetFullPath(contentRoot);
        string relative = Path.GetRelativePath(root, fullPath);
        string at = root;
        var segments = relative.Split(Path.DirectorySeparatorChar);
        for (int i = 0; i < segments.Length; i++)
        {
            at = Path.Combine(at, segments[i]);
            var expected = i == segments.Length - 1 ? Engine.Platform.FileStatus.FileKind.Regular : Engine.Platform.FileStatus.FileKind.Directory;
            if (Engine.Platform.FileStatus.KindOf(at) != expected)
            {
                return false;
            }
        }

        return true;
    }

    // A '%' left after decoding twice is a third encoding: refused rather than judged.
    private static bool IsPlainSegment(string segment) => PathSegment.IsPlain(segment) && !segment.Contains('%');
}
