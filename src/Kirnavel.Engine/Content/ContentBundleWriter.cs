using System.IO.Compression;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Content;

/// <summary>
/// Builds a bundle file from templates made in code and their assets. Templates refer to assets by object: every
/// asset a template, material or controller uses must be added too. The output is deterministic: the same inputs
/// give the same bytes (manifest first, then entries by asset name, one fixed timestamp).
/// </summary>
public sealed class ContentBundleWriter
{
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly ComponentRegistry registry;
    private readonly SortedDictionary<string, Pending> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<IAsset, string> names = new(ReferenceEqualityComparer.Instance);

    public ContentBundleWriter(string bundleName, ComponentRegistry? registry = null)
    {
        BundleName = bundleName;
        this.registry = registry ?? ComponentRegistry.Default;
    }

    public string BundleName { get; }

    public IReadOnlyCollection<string> AssetNames => assets.Keys;

    /// <summary>A detached scene-object tree, stored as a template; it is serialised when the bundle is written.</summary>
    public void AddTemplate(string name, SceneObject template)
    {
        if (template.World != null)
        {
            throw new ArgumentException($"Template '{name}' must be a detached object, not one in a world.", nameof(template));
        }

        Add(name, BundleAssetKind.Template, "templates/" + name + ".json", null,
            () => TemplateWriter.Write(template, registry, NameOf));
    }

    /// <summary>Encoded sound (WAV or Ogg Vorbis), stored as it is. Returns the decoded clip for templates to refer to.</summary>
    public AudioClip AddAudio(string name, byte[] encoded)
    {
        var clip = AudioClip.Decode(name, encoded);
        bool ogg = encoded.Length >= 4 && encoded.AsSpan(0, 4).SequenceEqual("OggS"u8);
        Add(name, BundleAssetKind.Audio, "audio/" + name + (ogg ? ".ogg" : ".wav"), clip, () => encoded);
        return clip;
    }

    /// <summary>A clip made in code, stored as 16-bit WAV under its own name or the one given.</summary>
    public void AddAudio(AudioClip clip, string? name = null) =>
        Add(name ?? clip.Name, BundleAssetKind.Audio, "audio/" + (name ?? clip.Name) + ".wav", clip,
            () => WavWriter.Write(clip.Samples, clip.Channels, clip.SampleRate));

    /// <summary>An encoded picture (PNG), stored as it is. Returns the decoded texture for materials to refer to.</summary>
    public Texture2D AddTexture(string name, byte[] png)
    {
        var texture = Texture2D.FromPng(name, png);
        Add(name, BundleAssetKind.Texture, "textures/" + name + ".png", texture, () => png);
        return texture;
    }

    public void AddTexture(Texture2D texture, string? name = null) =>
        Add(name ?? texture.Name, BundleAssetKind.Texture, "textures/" + (name ?? texture.Name) + ".png", texture, () => PngWriter.Encode(texture));

    public void AddMesh(Mesh mesh, string? name = null) =>
        Add(name ?? mesh.Name, BundleAssetKind.Mesh, "meshes/" + (name ?? mesh.Name) + ".mesh", mesh, () => MeshFormat.Write(mesh));

    public void AddMaterial(Material material, string? name = null) =>
        Add(name ?? material.Name, BundleAssetKind.Material, "materials/" + (name ?? material.Name) + ".json", material,
            () => MaterialFormat.Write(material, NameOf));

    public void AddAnimationClip(AnimationClip clip, string? name = null) =>
        Add(name ?? clip.Name, BundleAssetKind.Animation, "animations/" + (name ?? clip.Name) + ".json", clip,
            () => AnimationClipFormat.Write(clip));

    public void AddAnimatorController(AnimatorController controller, string? name = null) =>
        Add(name ?? controller.Name, BundleAssetKind.Animator, "animators/" + (name ?? controller.Name) + ".json", controller,
            () => AnimatorControllerFormat.Write(controller, registry, NameOf));

    /// <summary>The bundle file's bytes. Throws when a template uses a component type not registered or an asset not added.</summary>
    public byte[] ToBytes()
    {
        var entries = assets.Select(pair => (pair.Value.Manifest, Data: pair.Value.Produce())).ToList();
        var manifest = new BundleManifest(BundleName, entries.Select(e => e.Manifest).ToList());
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            AddEntry(zip, BundleManifest.EntryName, manifest.Write());
            foreach (var (asset, data) in entries)
            {
                AddEntry(zip, asset.Entry, data);
            }
        }

        return memory.ToArray();
    }

    /// <summary>Writes the bundle file, replacing the file only once it is complete.</summary>
    public void Write(string path)
    {
        var bytes = ToBytes();
        var full = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        var part = full + ".part";
        File.WriteAllBytes(part, bytes);
        File.Move(part, full, overwrite: true);
    }

    /// <summary>Whether a name can name an asset: one plain segment, no separators, no control characters.</summary>
    public static bool IsValidAssetName(string name) =>
        name.Length is > 0 and <= 200 && name != "." && name != ".." && name.Trim() == name &&
        name.All(ch => !char.IsControl(ch) && ch != '/' && ch != '\\' && ch != ':');

    private void Add(string name, BundleAssetKind kind, string entry, IAsset? asset, Func<byte[]> produce)
    {
        if (!IsValidAssetName(name))
        {
            throw new ArgumentException($"'{name}' is not a valid asset name (one plain segment, no separators).", nameof(name));
        }

        if (assets.ContainsKey(name))
        {
            throw new ArgumentException($"The bundle already has an asset named '{name}'.", nameof(name));
        }

        if (asset != null && names.TryGetValue(asset, out var existing))
        {
            throw new ArgumentException($"This {kind.ToString().ToLowerInvariant()} is already in the bundle as '{existing}'.", nameof(asset));
        }

        assets[name] = new Pending(new BundleManifest.Asset(name, kind, entry), produce);
        if (asset != null)
        {
            names[asset] = name;
        }
    }

    private string? NameOf(IAsset asset) => names.TryGetValue(asset, out var name) ? name : null;

    private static void AddEntry(ZipArchive zip, string name, byte[] data)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = EntryTime;
        using var stream = entry.Open();
        stream.Write(data);
    }

    private sealed record Pending(BundleManifest.Asset Manifest, Func<byte[]> Produce);
}
