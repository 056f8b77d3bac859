using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kirnavel.ContentServing;

/// <summary>
/// Points every file address of a catalogue at one origin, keeping each address's path, so the same catalogue
/// works whichever host and port the server runs on.
/// </summary>
public static class CatalogueRewriter
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Returns the catalogue with the scheme, host and port of every absolute http(s) address replaced.</summary>
    public static string Rewrite(string catalogueJson, string origin)
    {
        var root = JsonNode.Parse(catalogueJson) ?? throw new InvalidDataException("The catalogue is empty.");
        if (root["products"] is not JsonArray)
        {
            throw new InvalidDataException("The catalogue has no \"products\" array.");
        }

        string cleanOrigin = origin.TrimEnd('/');
        RewriteNode(root, cleanOrigin);
        return root.ToJsonString(Indented);
    }

    private static void RewriteNode(JsonNode node, string origin)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, child) in obj.ToList())
                {
                    if (child is JsonValue value && value.TryGetValue(out string? text) && TryRebase(text, origin, out var rebased))
                    {
                        obj[key] = rebased;
                    }
                    else if (child is not null)
                    {
                        RewriteNode(child, origin);
                    }
                }

                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    if (child is not null)
                    {
                        RewriteNode(child, origin);
                    }
                }

                break;
        }
    }

    private static bool TryRebase(string text, string origin, out string rebased)
    {
        rebased = text;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return false;
        }

        rebased = origin + uri.PathAndQuery;
        return true;
    }
}
