/*
 * Feeds damaged content bundles to the bundle reader and checks that each one is either refused
 * with null or opens, loads and closes. An undamaged seed bundle is built once, on first use, and
 * kept both as whole bytes and as unpacked entries. Inputs damages either the archive bytes or one
 * entry inside a rebuilt archive, and Check takes the result through opening, loading and
 * unloading under FuzzGuard. The seed arrays are shared by all inputs and must stay unchanged.
 */
using System.IO.Compression;
using System.Numerics;
using CsCheck;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Fuzzing;

/// <summary>
/// Content bundles: a damaged archive, or a whole archive one of whose entries (manifest, template, animator
/// controller, mesh, clip, material, image, sound) is damaged. Opening gives a bundle or null; every asset loads
/// or gives null; nothing else escapes.
/// </summary>
public static class BundleFuzz
{
    private static readonly ComponentRegistry Registry = ComponentRegistry.WithEngineTypes();
    private static readonly Lazy<(byte[] Archive, (string Name, byte[] Data)[] Entries)> Seed = new(MakeSeed);

    /// <summary>
    /// Weights of 2 and 6 damage the whole archive in about a quarter of the inputs and a single
    /// entry in the rest. The entry case draws an index, a damage count from 1 to 6 and a seed for
    /// Random, so its random choices can be repeated from those three numbers.
    /// </summary>
    public static Gen<byte[]> Inputs => Gen.Frequency(
        (2, Mutations.Bytes(Seed.Value.Archive)),
        (6, Gen.Select(Gen.Int[0, Seed.Value.Entries.Length - 1], Gen.Int[1, 6], Gen.Int, (i, n, s) => WithDamagedEntry(i, n, new Random(s)))));

    public static void Check(byte[] input) => FuzzGuard.Run(() =>
    {
        // The app's own limits: a hostile entry must be stopped by them, within what the fuzz guard allows.
        var bundle = ContentBundle.FromBytes(input, "fuzz", Registry, ContentLimits.Default);
        if (bundle == null)
        {
            return;
        }

        foreach (var name in bundle.AssetNames)
        {
            var asset = bundle.LoadAsset(name);
            FuzzGuard.Expect(asset == null || bundle.KindOf(name) != null, $"asset '{name}' loaded without a kind");
        }

        bundle.Unload(true);
        FuzzGuard.Expect(!bundle.IsOpen, "the bundle stayed open after unloading");
    });

    /// <summary>
    /// Rebuilds the archive with only the chosen entry damaged. The zip layer computes fresh
    /// checksums over the damaged data, so the damage reaches the manifest and asset readers
    /// instead of being stopped as a corrupt archive.
    /// </summary>
    private static byte[] WithDamagedEntry(int index, int count, Random rnd)
    {
        var entries = Seed.Value.Entries;
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            for (int i = 0; i < entries.Length; i++)
            {
                var (name, data) = entries[i];
                if (i == index)
                {
                    // An entry starting with a brace is treated as JSON, and in two of three cases
                    // (Next gives 1 or 2) it gets text damage; otherwise it gets byte damage, as
                    // other entries do. Testing the length first keeps an empty entry from being
                    // indexed.
                    data = data.Length > 0 && data[0] == (byte)'{' && rnd.Next(3) > 0
                        ? System.Text.Encoding.UTF8.GetBytes(Mutations.DamageJson(System.Text.Encoding.UTF8.GetString(data), count, rnd))
                        : Mutations.Damage(data, count, rnd);
                }

                using var stream = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
                stream.Write(data);
            }
        }

        // The archive's directory is written when zip is disposed, so the bytes may be taken only
        // after the inner using block.
        return memory.ToArray();
    }

    /// <summary>A bundle with one asset of every kind, a template that refers to them, and its entries.</summary>
    private static (byte[], (string, byte[])[]) MakeSeed()
    {
        var writer = new ContentBundleWriter("seed", Registry);
        var samples = Enumerable.Range(0, 800).Select(i => MathF.Sin(i * 0.3f) * 0.5f).ToArray();
        var clip = writer.AddAudio("roar_en", WavWriter.Write(samples, 1, 8000));
        var texture = new Texture2D("skin", 2, 2, new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 9, 9, 9, 128 });
        writer.AddTexture(texture);
        var material = new Material("skin_mat") { Color = new Vector4(1, 0.5f, 0.25f, 1), MainTexture = texture };
        writer.AddMaterial(material);
        var mesh = new Mesh("tri", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY }, new[] { 0, 1, 2 });
        writer.AddMesh(mesh);
        var wave = new AnimationClip("wave", 1f, loop: true)
            .AddTrack("Body", AnimatedProperty.Position, AnimationKey.Of(0f, Vector3.Zero), AnimationKey.Of(1f, Vector3.UnitY));
        writer.AddAnimationClip(wave);
        var controller = new AnimatorController("anim").AddBool("Walk").AddInt("Action", 2);
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", wave).AddTransition("Walk").When("Walk", AnimatorConditionMode.True).Blend(0.25f);
        layer.AddState("Walk", speed: 2f).AddTransition("Idle").AfterExitTime(0.9f);
        layer.AddAnyStateTransition("Idle").When("Action", AnimatorConditionMode.Greater, 5);
        writer.AddAnimatorController(controller);

        var root = new SceneObject("View");
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var body = new SceneObject("Body");
        body.SetParent(root);
        body.AddComponent<MeshRenderer>().Mesh = mesh;
        body.GetComponent<MeshRenderer>()!.Material = material;
        body.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 3);
        body.AddComponent<Animator>().Controller = controller;
        body.AddComponent<AudioChannel>().Clip = clip;
        writer.AddTemplate("View", root);

        var archive = writer.ToBytes();
        using var zip = new ZipArchive(new MemoryStream(archive), ZipArchiveMode.Read);
        // ToArray reads the entries while zip is still open; a lazy sequence would read from a
        // disposed archive.
        var entries = zip.Entries.Select(e =>
        {
            using var s = e.Open();
            using var copy = new MemoryStream();
            s.CopyTo(copy);
            return (e.FullName, copy.ToArray());
        }).ToArray();
        return (archive, entries);
    }
}
