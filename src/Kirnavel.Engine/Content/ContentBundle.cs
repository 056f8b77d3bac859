using System.IO.Compression;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using NVorbis;

namespace Kirnavel.Engine.Content;

/// <summary>
/// An opened content bundle: a zip archive held in memory, with a manifest of named assets (templates, audio clips,
/// textures, meshes, materials, animation clips, animator controllers). Assets are decoded the first time they are
/// loaded and then shared. Nothing is ever extracted to disk. Used on the main thread once opened (the background
/// open may decode its assets before it hands the bundle over).
/// </summary>
public sealed class ContentBundle
{
    private readonly ZipArchive archive;
    private readonly BundleManifest manifest;
    private readonly ComponentRegistry registry;
    private readonly ContentLimits limits;
    private readonly BundleBudget budget;
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);

    private ContentBundle(string path, ZipArchive archive, BundleManifest manifest, ComponentRegistry registry, ContentLimits limits, BundleBudget budget)
    {
        this.budget = budget;
        Path = path;
        this.archive = archive;
        this.manifest = manifest;
        this.registry = registry;
        this.limits = limits;
    }

    /// <summary>The file the bundle came from.</summary>
    public string Path { get; }

    /// <summary>The name the bundle's manifest gives it.</summary>
    public string Name => manifest.Name;

    /// <summary>True from opening until <see cref="Unload"/>.</summary>
    public bool IsOpen { get; private set; } = true;

    public IReadOnlyList<string> AssetNames => manifest.Assets.Select(a => a.Name).ToList();

    /// <summary>Opens a bundle file in the background with the default component registry.</summary>
    public static ContentBundleOpenOperation OpenAsync(string path) => OpenAsync(path, ComponentRegistry.Default);

    /// <summary>
    /// Opens a bundle file in the background. The assets named in <paramref name="decodeFirst"/> (with everything they
    /// refer to) are decoded there too, so that loading them afterwards takes no time; the rest decode when first loaded.
    /// </summary>
    public static ContentBundleOpenOperation OpenAsync(string path, ComponentRegistry registry, ContentLimits? limits = null,
        IReadOnlyList<string>? decodeFirst = null) =>
        new(path, () =>
        {
            var bundle = Open(path, registry, limits);
            foreach (var name in decodeFirst ?? Array.Empty<string>())
            {
                if (bundle != null && bundle.Contains(name))
                {
                    bundle.LoadAsset(name);
                }
            }

            return bundle;
        });

    /// <summary>Opens a bundle file now; null (with a log line) when it is missing, not a zip archive or has a bad manifest.</summary>
    public static ContentBundle? Open(string path, ComponentRegistry? registry = null, ContentLimits? limits = null)
    {
        limits ??= ContentLimits.Default;
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Error($"Content bundle '{path}' failed to open: no such file.");
                return null;
            }

            if (info.Length > limits.MaxBundleBytes)
            {
                Log.Error($"Content bundle '{path}' failed to open: {info.Length} bytes is larger than allowed.");
                return null;
            }

            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Content bundle '{path}' failed to open: {ex.Message}");
            return null;
        }

        return FromBytes(data, path, registry, limits);
    }

    /// <summary>A bundle from bytes already in memory (a built-in resource); <paramref name="label"/> names it in logs.</summary>
    public static ContentBundle? FromBytes(byte[] data, string label, ComponentRegistry? registry = null, ContentLimits? limits = null)
    {
        limits ??= ContentLimits.Default;
        ZipArchive? archive = null;
        try
        {
            if (data.LongLength > limits.MaxBundleBytes)
            {
                throw new ContentFormatException($"{data.LongLength} bytes is larger than allowed.");
            }

            archive = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            if (archive.Entries.Count > limits.MaxEntries)
            {
                throw new ContentFormatException($"{archive.Entries.Count} entries is more than allowed.");
            }

            var manifestEntry = archive.GetEntry(BundleManifest.EntryName) ?? throw new ContentFormatException("it has no manifest.");
            var manifest = BundleManifest.Read(ReadEntry(manifestEntry, limits.MaxManifestBytes));
            foreach (var asset in manifest.Assets)
            {
                if (archive.GetEntry(asset.Entry) == null)
                {
                    throw new ContentFormatException($"asset '{asset.Name}' names entry '{asset.Entry}', which the archive does not hold.");
                }
            }

            var budget = BundleBudget.Measure(archive, manifest, limits);
            return new ContentBundle(label, archive, manifest, registry ?? ComponentRegistry.Default, limits, budget);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The file is outside data: whatever a damaged archive makes the reader throw, the bundle just fails to open.
            archive?.Dispose();
            Log.Error($"Content bundle '{label}' failed to open: {ex.Message}");
            return null;
        }
    }

    /// <summary>Texture pixels, sound samples and unpacked bytes of the whole bundle, as its headers declare them.</summary>
    public (long Pixels, long Samples, long UnpackedBytes) Budget => (budget.Pixels, budget.Samples, budget.UnpackedBytes);

    public bool Contains(string name) => IsOpen && manifest.ByName.ContainsKey(name);

    /// <summary>The kind of the named asset, or null when the bundle does not hold it.</summary>
    public BundleAssetKind? KindOf(string name) => IsOpen && manifest.ByName.TryGetValue(name, out var a) ? a.Kind : null;

    /// <summary>
    /// The named asset (a detached template <see cref="SceneObject"/>, <see cref="AudioClip"/>, <see cref="Texture2D"/>,
    /// <see cref="Mesh"/>, <see cref="Material"/>, <see cref="AnimationClip"/> or <see cref="AnimatorController"/>);
    /// null with a log line when the bundle does not hold it, is unloaded, or the asset fails to load.
    /// </summary>
    public object? LoadAsset(string name)
    {
        if (!IsOpen)
        {
            Log.Warning($"Content bundle '{Name}' is unloaded; asset '{name}' is not available.");
            return null;
        }

        if (loaded.TryGetValue(name, out var cached))
        {
            return cached;
        }

        if (!manifest.ByName.TryGetValue(name, out var asset))
        {
            Log.Warning($"Content bundle '{Name}' has no asset '{name}'.");
            return null;
        }

        try
        {
            var value = Load(asset);
            loaded[name] = value;
            return value;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Decoders meet outside data here; any fault they raise fails this asset only.
            Log.Error($"Content bundle '{Name}': asset '{name}' failed to load: {ex.Message}");
            return null;
        }
    }

    /// <summary>Decodes every asset now (each that fails is logged and left out, as on a load).</summary>
    public void DecodeAll()
    {
        foreach (var asset in manifest.Assets)
        {
            LoadAsset(asset.Name);
        }
    }

    /// <summary>The named asset if it is a T; null (with a log line) otherwise.</summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        var value = LoadAsset(name);
        if (value is T typed)
        {
            return typed;
        }

        if (value != null)
        {
            Log.Warning($"Content bundle '{Name}': asset '{name}' is a {value.GetType().Name}, not a {typeof(T).Name}.");
        }

        return null;
    }

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/>, everything loaded from it is released too:
    /// clips, textures, meshes, materials and animations are marked destroyed and templates can no longer be instantiated.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        if (unloadAllLoadedObjects)
        {
            foreach (var value in loaded.Values)
            {
                switch (value)
                {
                    case IAsset asset:
                        asset.MarkDestroyed();
                        break;
                    case SceneObject template:
                        template.Destroy();
                        break;
                }
            }
        }

        loaded.Clear();
        archive.Dispose();
    }

    public override string ToString() => $"{Name} ({Path})";

    private object Load(BundleManifest.Asset asset)
    {
        // Assets refer to each other by name (a template to its clips, a controller to its animations); a cycle would not end.
        if (!loading.Add(asset.Name))
        {
            throw new ContentFormatException("it refers back to itself.");
        }

        try
        {
            var data = ReadEntry(archive.GetEntry(asset.Entry)!, limits.MaxEntryBytes);
            return asset.Kind switch
            {
                BundleAssetKind.Template => TemplateReader.Read(data, registry, LoadReferenced, $"Template '{asset.Name}' of bundle '{Name}'"),
                BundleAssetKind.Audio => LoadAudio(asset.Name, data),
                BundleAssetKind.Texture => LoadTexture(asset.Name, data),
                BundleAssetKind.Mesh => MeshFormat.Read(asset.Name, data),
                BundleAssetKind.Material => MaterialFormat.Read(asset.Name, data, LoadReferenced),
                BundleAssetKind.Animation => AnimationClipFormat.Read(asset.Name, data),
                BundleAssetKind.Animator => AnimatorControllerFormat.Read(asset.Name, data, registry, LoadReferenced),
                _ => throw new ContentFormatException($"unknown kind {asset.Kind}."),
            };
        }
        finally
        {
            loading.Remove(asset.Name);
        }
    }

    /// <summary>An asset named by another asset; templates can refer only to shared assets, never to other templates.</summary>
    private object? LoadReferenced(string name)
    {
        if (!manifest.ByName.TryGetValue(name, out var asset) || asset.Kind == BundleAssetKind.Template)
        {
            return null;
        }

        return LoadAsset(name);
    }

    private AudioClip LoadAudio(string name, byte[] data)
    {
        if (data.Length >= 4 && data.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            // Ogg packs about ten to one: check the decoded length before decoding.
            try
            {
                using var reader = new VorbisReader(new MemoryStream(data), closeOnDispose: true);
                if (reader.TotalSamples * reader.Channels > limits.MaxAudioSamples)
                {
                    throw new ContentFormatException("the sound is longer than allowed.");
                }
            }
            catch (Exception ex) when (ex is not ContentFormatException)
            {
                throw new ContentFormatException($"not a readable Ogg Vorbis file: {ex.Message}");
            }
        }
        else if (data.LongLength / 2 > limits.MaxAudioSamples)
        {
            throw new ContentFormatException("the sound is longer than allowed.");
        }

        // No more than the bundle's budget counted for it, whatever the stream turns out to hold.
        return AudioClip.Decode(name, data, Math.Min(limits.MaxAudioSamples, budget.SamplesOf(name)));
    }

    private Texture2D LoadTexture(string name, byte[] data)
    {
        if (!PngHeader.TryRead(data, limits.MaxTextureSide, out _, out _, out var why))
        {
            throw new ContentFormatException($"not a usable PNG image: {why}.");
        }

        return Texture2D.FromPng(name, data);
    }

    /// <summary>The entry's bytes, never more than the bound, whatever its header declares.</summary>
    private static byte[] ReadEntry(ZipArchiveEntry entry, long maxBytes)
    {
        if (entry.Length > maxBytes)
        {
            throw new ContentFormatException($"entry '{entry.FullName}' is larger than allowed ({entry.Length} bytes).");
        }

        var data = new byte[entry.Length];
        using var stream = entry.Open();
        int read = 0;
        while (read < data.Length)
        {
            int n = stream.Read(data, read, data.Length - read);
            if (n == 0)
            {
                throw new ContentFormatException($"entry '{entry.FullName}' is shorter than its header says.");
            }

            read += n;
        }

        if (stream.ReadByte() >= 0)
        {
            throw new ContentFormatException($"entry '{entry.FullName}' is longer than its header says.");
        }

        return data;
    }
}
