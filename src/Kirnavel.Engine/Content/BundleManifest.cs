/*
 * Holds a bundle's table of contents and converts it to and from versioned JSON. Read validates
 * names and kinds before building the manifest, whose constructor indexes the assets by name.
 * ContentBundle reads it first when opening an archive and later uses ByName to find the entry and
 * decoder for an asset.
 */
using System.Text.Json;

namespace Kirnavel.Engine.Content;

/// <summary>
/// "manifest.json" of a bundle: its name and, per asset, the asset's name, kind and the archive entry holding it.
/// Asset names are unique within a bundle, whatever their kind.
/// </summary>
internal sealed class BundleManifest
{
    public const string EntryName = "manifest.json";
    public const string Format = "kirnavel-bundle";
    public const int Version = 1;

    public BundleManifest(string name, IReadOnlyList<Asset> assets)
    {
        Name = name;
        Assets = assets;
        // ToDictionary throws on a repeated name, so uniqueness also holds for manifests built in
        // code. Ordinal comparison keeps "Door" and "door" apart.
        ByName = assets.ToDictionary(a => a.Name, StringComparer.Ordinal);
    }

    public string Name { get; }

    public IReadOnlyList<Asset> Assets { get; }

    public IReadOnlyDictionary<string, Asset> ByName { get; }

    /// <summary>
    /// These names are stored in bundles, so renaming an enum member changes the file format.
    /// </summary>
    public static string KindName(BundleAssetKind kind) => kind.ToString().ToLowerInvariant();

    public byte[] Write() => JsonWrite.Document(w =>
    {
        w.WriteStartObject();
        w.WriteString("format", Format);
        w.WriteNumber("version", Version);
        w.WriteString("name", Name);
        w.WriteStartArray("assets");
        foreach (var asset in Assets)
        {
            w.WriteStartObject();
            w.WriteString("name", asset.Name);
            w.WriteString("type", KindName(asset.Kind));
            w.WriteString("entry", asset.Entry);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    });

    public static BundleManifest Read(byte[] data)
    {
        const string what = "The manifest";
        using var document = JsonRead.Parse(data, what);
        var root = document.RootElement;
        JsonRead.RequireFormat(root, Format, Version, what);
        var name = JsonRead.String(root, "name", what);
        var assets = new List<Asset>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in JsonRead.Array(root, "assets", what))
        {
            var assetName = JsonRead.String(a, "name", $"{what}: an asset");
            var assetWhat = $"{what}: asset '{assetName}'";
            // The length test comes first, so an empty name is refused without entering the set.
            if (assetName.Length == 0 || !seen.Add(assetName))
            {
                throw new ContentFormatException($"{assetWhat}: asset names must be non-empty and unique.");
            }

            var typeName = JsonRead.String(a, "type", assetWhat);
            // The cast to a nullable kind makes a failed search give null; without it
            // FirstOrDefault would return Template, the zero value. "audio" finds Audio, while
            // "Audio" matches nothing.
            var kind = Enum.GetValues<BundleAssetKind>().Cast<BundleAssetKind?>().FirstOrDefault(k => KindName(k!.Value) == typeName)
                ?? throw new ContentFormatException($"{assetWhat}: unknown type '{typeName}'.");
            // The entry name is not checked here; ContentBundle.FromBytes confirms that the
            // archive holds it.
            assets.Add(new Asset(assetName, kind, JsonRead.String(a, "entry", assetWhat)));
        }

        return new BundleManifest(name, assets);
    }

    public sealed record Asset(string Name, BundleAssetKind Kind, string Entry);
}
