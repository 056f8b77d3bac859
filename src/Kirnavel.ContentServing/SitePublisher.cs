using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kirnavel.Engine.Platform;

namespace Kirnavel.ContentServing;

/// <summary>
/// Writes the catalogue and every file it names as a static tree that any web server, CDN or object store can
/// serve: the catalogue at "v2/products/get" and the files under "content/", each file name carrying a hash of its
/// bytes, so a changed bundle gets a new address and no cache ever serves a stale one. The catalogue is written
/// last, so a tree being updated in place never names a file that is not there yet.
/// </summary>
public static class SitePublisher
{
    /// <summary>The catalogue's path inside a published tree.</summary>
    public static readonly string CataloguePathInTree = Path.Combine("v2", "products", "get");

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static SitePublishReport Publish(string contentDir, string? cataloguePath, string publicOrigin, string outDir)
    {
        if (!ContentServerHost.IsOrigin(publicOrigin))
        {
            throw new ArgumentException($"The public origin must be an http or https origin such as https://cards.example.org, not '{publicOrigin}'.");
        }

        string contentRoot = Path.GetFullPath(contentDir);
        string origin = publicOrigin.TrimEnd('/');
        var (json, source) = CatalogueFile.Load(contentRoot, cataloguePath);
        var root = JsonNode.Parse(json) ?? throw new InvalidDataException("The catalogue is empty.");
        if (root["products"] is not JsonArray)
        {
            throw new InvalidDataException("The catalogue has no \"products\" array.");
        }

        var report = new SitePublishReport(source);
        var published = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (owner, key, address) in Addresses(root))
        {
            owner[key] = PublishAddress(address, contentRoot, origin, outDir, published, report);
        }

        string catalogue = Path.Combine(outDir, CataloguePathInTree);
        WriteAtomically(catalogue, Encoding.UTF8.GetBytes(root.ToJsonString(Indented)));
        report.CataloguePath = catalogue;
        Log.Info($"Published {report.Files} files ({report.Bytes} bytes, {report.Reused} already there) and the catalogue from {source} into {Path.GetFullPath(outDir)}; addresses point at {origin}.");
        if (report.Missing.Count > 0)
        {
            Log.Warning($"{report.Missing.Count} addresses of the catalogue have no file in the content folder (the first: {report.Missing[0]}); they will answer 404.");
        }

        return report;
    }

    /// <summary>The name a file takes in the tree: its hash before the extension ("Set.xml" → "Set.0123abcd….xml").</summary>
    public static string VersionedName(string fileName, string hash)
    {
        string extension = Path.GetExtension(fileName);
        string stem = Path.GetFileNameWithoutExtension(fileName);
        return extension.Length == 0 ? $"{fileName}.{hash}" : $"{stem}.{hash}{extension}";
    }

    private static string PublishAddress(string address, string contentRoot, string origin, string outDir,
        Dictionary<string, string> published, SitePublishReport report)
    {
        var uri = new Uri(address);
        string path = uri.AbsolutePath;
        if (!path.StartsWith(ContentServerHost.CONTENT_PREFIX, StringComparison.Ordinal)
            || !ContentPath.TryResolve(contentRoot, path[ContentServerHost.CONTENT_PREFIX.Length..], out var source)
            || !ContentPath.IsServable(contentRoot, source))
        {
            report.Missing.Add(path);
            return origin + uri.PathAndQuery;
        }

        if (published.TryGetValue(source, out var known))
        {
            return known;
        }

        string hash = Hash(source);
        string relativeDir = Path.GetRelativePath(contentRoot, Path.GetDirectoryName(source)!);
        string name = VersionedName(Path.GetFileName(source), hash);
        string target = Path.Combine(outDir, "content", relativeDir, name);
        long length = new FileInfo(source).Length;
        if (File.Exists(target) && new FileInfo(target).Length == length)
        {
            // Same hash in the name: the same bytes are there already from an earlier publish.
            report.Reused++;
        }
        else
        {
            CopyAtomically(source, target);
        }

        report.Files++;
        report.Bytes += length;
        IEnumerable<string> segments = relativeDir == "." ? new[] { name } : relativeDir.Split(Path.DirectorySeparatorChar).Append(name);
        string url = origin + ContentServerHost.CONTENT_PREFIX + string.Join('/', segments.Select(Uri.EscapeDataString));
        published[source] = url;
        return url;
    }

    /// <summary>Every absolute http(s) address in the catalogue, with the object and key that hold it.</summary>
    private static List<(JsonObject Owner, string Key, string Address)> Addresses(JsonNode node)
    {
        var found = new List<(JsonObject, string, string)>();
        void Walk(JsonNode? current)
        {
            switch (current)
            {
                case JsonObject obj:
                    foreach (var (key, child) in obj)
                    {
                        if (child is JsonValue value && value.TryGetValue(out string? text) && IsHttpAddress(text))
                        {
                            found.Add((obj, key, text));
                        }
                        else
                        {
                            Walk(child);
                        }
                    }

                    break;
                case JsonArray array:
                    foreach (var child in array)
                    {
                        Walk(child);
                    }

                    break;
            }
        }

        Walk(node);
        return found;
    }

    private static bool IsHttpAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static string Hash(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(stream))[..16];
    }

    private static void CopyAtomically(string source, string target)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        string temporary = target + ".publishing";
        File.Copy(source, temporary, overwrite: true);
        File.Move(temporary, target, overwrite: true);
    }

    private static void WriteAtomically(string target, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        string temporary = target + ".publishing";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, target, overwrite: true);
    }
}
