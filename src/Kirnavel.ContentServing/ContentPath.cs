using Kirnavel.Engine.Platform;

namespace Kirnavel.ContentServing;

/// <summary>
/// Maps the part of a request path after "/content/" to a file inside the content folder. Every segment must be
/// a plain name (no dot segments, no separators, no control characters) after decoding, and the result must
/// still lie inside the folder, so no encoding trick reaches a file outside it.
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

    // A '%' left after decoding twice is a third encoding: refused rather than judged.
    private static bool IsPlainSegment(string segment) => PathSegment.IsPlain(segment) && !segment.Contains('%');
}
