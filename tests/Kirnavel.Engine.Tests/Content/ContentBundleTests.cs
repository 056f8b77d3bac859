/*
 * Takes content bundles through their whole life: written, opened, loaded from, instantiated and
 * unloaded. BuildBundle makes a sample with assets that refer to one another and a template that
 * refers to them; the round-trip tests write it to a file or to bytes, open it with ContentBundle
 * and compare what comes back. The failure tests assemble archives by hand with the Zip and
 * Manifest helpers, or damage good bytes. Reading reports bad content as null plus a log line, so
 * those tests hold a LogCapture, whereas the writer throws. Writer and reader both need a
 * ComponentRegistry that knows the component types used.
 */
using System.Collections;
using System.Numerics;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using static Kirnavel.Engine.Tests.Content.ContentFixtures;

namespace Kirnavel.Engine.Tests.Content;

public class ContentBundleTests
{
    /// <summary>A game-view-like template: a root with settings pointing into its own tree and at every kind of asset.</summary>
    private static (ContentBundleWriter Writer, AudioClip Clip) BuildBundle(ComponentRegistry registry)
    {
        // Assets and template may be added in any order that suits the caller: a template's
        // references are checked when the bytes are written, not when it is added.
        var writer = new ContentBundleWriter("sample", registry);
        var clip = writer.AddAudio("roar_en", Wav());
        // Four RGBA pixels: red, green, blue and a dark grey with alpha 128, so a swapped channel
        // or a lost alpha would show.
        var texture = new Texture2D("skin", 2, 2, new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 9, 9, 9, 128 });
        writer.AddTexture(texture);
        // The two colours differ in their components, so mixing up the front and back colour would
        // be noticed.
        var material = new Material("skin_mat") { Color = new Vector4(1, 0.5f, 0.25f, 1), BackColor = new Vector4(0.8f, 0.7f, 0.9f, 1) };
        material.MainTexture = texture;
        writer.AddMaterial(material);
        // A single triangle, whatever the name says: three vertices are enough to check order and
        // indices.
        var mesh = new Mesh("cube", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY }, new[] { 0, 1, 2 });
        writer.AddMesh(mesh);
        var wave = new AnimationClip("wave", 1f, loop: true)
            .AddTrack("Body", AnimatedProperty.Position, AnimationKey.Of(0f, Vector3.Zero), AnimationKey.Of(1f, Vector3.UnitY));
        writer.AddAnimationClip(wave);
        // Action starts at 2, which lies below the threshold of 5 used by the any-state transition
        // further down; the test reads both numbers back.
        var controller = new AnimatorController("dino_anim").AddBool("Walk").AddInt("Action", 2);
        var layer = controller.AddLayer("Base");
        // The three transitions cover different ways to leave a state: a condition with a blend
        // time, an exit time with no condition, and a rule that applies from any state. Walk has
        // no clip, so a state without one is stored as well.
        layer.AddState("Idle", wave).AddTransition("Walk").When("Walk", AnimatorConditionMode.True).Blend(0.25f);
        layer.AddState("Walk", speed: 2f).AddTransition("Idle").AfterExitTime(0.9f);
        layer.AddAnyStateTransition("Idle").When("Action", AnimatorConditionMode.Greater, 5);
        writer.AddAnimatorController(controller);

        // The tree is View with two children, Body and Hidden. No world is involved, because the
        // writer refuses a template that already lives in one.
        var root = new SceneObject("View") { };
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var body = new SceneObject("Body");
        body.SetParent(root);
        body.Transform.LocalScale = new Vector3(2, 2, 2);
        var hidden = new SceneObject("Hidden");
        hidden.SetParent(root);
        // An inactive object here and a disabled component on it below: two separate flags, and
        // both have to survive the round trip.
        hidden.SetActive(false);
        var marker = body.AddComponent<Marker>();
        marker.Tag = "body";
        body.AddComponent<MeshRenderer>().Mesh = mesh;
        body.GetComponent<MeshRenderer>()!.Material = material;
        // Three different sizes, so that swapped axes would not pass.
        body.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 3);
        body.AddComponent<Animator>().Controller = controller;
        var channel = body.AddComponent<AudioChannel>();
        channel.Clip = clip;
        channel.Volume = 0.5f;
        channel.Loop = true;
        var off = hidden.AddComponent<Marker>();
        off.Enabled = false;
        // Settings sits on the root and points down into the tree, so its references need objects
        // that are read after it or deeper than it.
        var settings = root.AddComponent<Settings>();
        settings.Flag = true;
        settings.Count = -7;
        // 0.1 has no exact binary form, and the test compares without a tolerance, so the stored
        // text must carry enough digits to give back the same float.
        settings.Volume = 0.1f;
        // Cyrillic text, so an encoding that only manages ASCII would fail.
        settings.Label = "Привет";
        settings.Kind = Kind.Dino;
        settings.Offset = new Vector3(0.5f, -1, 2);
        settings.Turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        settings.Sound = clip;
        settings.Target = body;
        settings.Partner = marker;
        settings.Pivot = hidden.Transform;
        // The second record has no clip, which puts an empty reference inside a list of records.
        settings.Actions = new List<ActionEntry> { new() { Index = 1, Clip = clip }, new() { Index = 2, Clip = null } };
        // The second marker is disabled and sits on an inactive object; references to it must
        // still resolve.
        settings.Markers = new[] { marker, off };
        settings.Numbers = new[] { 4, 5 };
        settings.Speed = 3f;
        settings.Runtime = new object(); // not authored: [JsonIgnore]
        settings.Callback = () => { }; // delegates are never stored
        writer.AddTemplate("View", root);
        return (writer, clip);
    }

    /// <summary>
    /// Yielding the open operation parks the routine until the world finds it done; only then is
    /// Bundle read and handed to the callback, null if opening failed.
    /// </summary>
    private static IEnumerator OpenInRoutine(string path, ComponentRegistry registry, Action<ContentBundle?> done)
    {
        var open = ContentBundle.OpenAsync(path, registry);
        yield return open;
        done(open.Bundle);
    }

    /// <summary>
    /// Opens a bundle the way a game would, from a routine in a running world, and turns that into
    /// an ordinary blocking call for the test. The world has to be stepped here, since nothing else
    /// resumes its routines.
    /// </summary>
    private static ContentBundle OpenThroughRoutine(string path, ComponentRegistry registry)
    {
        var world = new World();
        var host = world.CreateObject("host").AddComponent<RoutineHost>();
        ContentBundle? bundle = null;
        // Kept apart from the bundle, because null is also a possible outcome of a finished open.
        bool finished = false;
        host.StartRoutine(OpenInRoutine(path, registry, b => { bundle = b; finished = true; }));
        // Gives up after 600 frames, ten seconds of world time but only about three of real time
        // at 5 ms a frame.
        for (int i = 0; i < 600 && !finished; i++)
        {
            world.Step(1f / 60f);
            if (!finished)
            {
                // The open makes progress without the world being stepped, so it needs real time;
                // without the pause the 600 frames could be used up before the file is read.
                Thread.Sleep(5);
            }
        }

        Assert.True(finished, "the routine never resumed");
        // Also fails on null, so callers get a bundle that did open.
        return Assert.IsType<ContentBundle>(bundle);
    }

    /// <summary>
    /// Goes through the round trip in stages: names, then each asset with its links, then the
    /// template, and last two instances that must share assets but not objects or settings.
    /// </summary>
    [Fact]
    public void Opened_bundle_gives_back_templates_and_assets_by_name_and_instances_get_their_own_references()
    {
        var registry = Registry();
        var path = TempFile("sample");
        BuildBundle(registry).Writer.Write(path);

        var bundle = OpenThroughRoutine(path, registry);
        Assert.True(bundle.IsOpen);
        Assert.Equal("sample", bundle.Name);
        Assert.True(bundle.Contains("View"));
        // Names are matched with case.
        Assert.False(bundle.Contains("view"));

        var clip = bundle.LoadAsset<AudioClip>("roar_en")!;
        Assert.Equal(800, clip.FrameCount);
        Assert.Equal("roar_en", clip.Name);
        // A second load by name returns the object already loaded, whether or not a type is asked
        // for. The Same checks below rest on this.
        Assert.Same(clip, bundle.LoadAsset("roar_en"));
        var texture = bundle.LoadAsset<Texture2D>("skin")!;
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 9, 9, 9, 128 }, texture.Pixels);
        var material = bundle.LoadAsset<Material>("skin_mat")!;
        // The link inside the material leads to the very texture that was loaded by name, not to a
        // second decoded copy.
        Assert.Same(texture, material.MainTexture);
        Assert.Equal(new Vector4(1, 0.5f, 0.25f, 1), material.Color);
        Assert.Equal(new Vector4(0.8f, 0.7f, 0.9f, 1), material.BackColor);
        var mesh = bundle.LoadAsset<Mesh>("cube")!;
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Indices);
        Assert.Equal(Vector3.UnitY, mesh.Vertices[2]);
        var controller = bundle.LoadAsset<AnimatorController>("dino_anim")!;
        Assert.Equal(2, controller.FindParameter("Action")!.DefaultValue);
        var idle = controller.Layers[0].FindState("Idle")!;
        Assert.Same(bundle.LoadAsset<AnimationClip>("wave"), idle.Clip);
        Assert.Equal(0.25f, idle.Transitions[0].Duration);
        // Equal compares the condition's contents, so parameter name, mode and threshold are
        // checked at once.
        Assert.Equal(new AnimatorCondition("Action", AnimatorConditionMode.Greater, 5), controller.Layers[0].AnyStateTransitions[0].Conditions[0]);
        Assert.Equal(0.9f, controller.Layers[0].FindState("Walk")!.Transitions[0].ExitTime);

        // Capture starts here so that the message of the next assertion holds only what loading
        // the template logged.
        using var log = new LogCapture();
        var template = bundle.LoadAsset<SceneObject>("View");
        Assert.True(template != null, string.Join(" | ", log.Messages));
        // A loaded template belongs to no world; Instantiate makes the copies that do.
        Assert.Null(template.World);
        var world = new World();
        var parent = world.CreateObject("MainView");
        // Two instances under one parent, so that a reference leading into the wrong copy can be
        // told apart.
        var first = world.Instantiate(template, parent);
        var second = world.Instantiate(template, parent);

        Assert.Equal(new Vector3(1, 2, 3), first.Transform.LocalPosition);
        var s1 = first.GetComponent<Settings>()!;
        var s2 = second.GetComponent<Settings>()!;
        Assert.True(s1.Flag);
        Assert.Equal(-7, s1.Count);
        Assert.Equal(0.1f, s1.Volume);
        Assert.Equal("Привет", s1.Label);
        Assert.Equal(Kind.Dino, s1.Kind);
        Assert.Equal(new Vector3(0.5f, -1, 2), s1.Offset);
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f), s1.Turn);
        Assert.Equal(3f, s1.Speed);
        // Assets are shared: the instance holds the same clip object that the bundle gave out.
        Assert.Same(clip, s1.Sound);
        // References into the template's own tree are redirected to the matching object of the new
        // instance. The check on s2 below shows that the second copy points at its own Body rather
        // than the first one's.
        Assert.Same(first.Find("Body"), s1.Target);
        Assert.Same(first.Find("Body")!.GetComponent<Marker>(), s1.Partner);
        Assert.Same(first.Find("Hidden")!.Transform, s1.Pivot);
        Assert.Same(second.Find("Body"), s2.Target);
        // Order is kept, and the marker on the inactive object is included.
        Assert.Equal(new[] { s1.Partner, first.Find("Hidden")!.GetComponent<Marker>() }, s1.Markers);
        Assert.False(first.Find("Hidden")!.ActiveSelf);
        Assert.False(first.Find("Hidden")!.GetComponent<Marker>()!.Enabled);
        Assert.Equal(new Vector3(1, 2, 3), first.Find("Body")!.GetComponent<BoxCollider>()!.Size);
        Assert.Same(controller, first.Find("Body")!.GetComponent<Animator>()!.Controller);
        Assert.Same(mesh, first.Find("Body")!.GetComponent<MeshRenderer>()!.Mesh);
        var channel = first.Find("Body")!.GetComponent<AudioChannel>()!;
        Assert.Same(clip, channel.Clip);
        Assert.Equal(0.5f, channel.Volume);
        Assert.True(channel.Loop);

        // Records and arrays belong to each instance; the clips inside them stay shared.
        Assert.Equal(new[] { 1, 2 }, s1.Actions.Select(a => a.Index));
        Assert.Same(clip, s1.Actions[0].Clip);
        Assert.NotSame(s1.Actions[0], s2.Actions[0]);
        // Changes made to the first instance must reach neither the second nor the template, or
        // later instances would start out with altered settings.
        s1.Actions[0].Index = 9;
        s1.Numbers[0] = 99;
        Assert.Equal(1, s2.Actions[0].Index);
        Assert.Equal(4, s2.Numbers[0]);
        Assert.Equal(1, template.GetComponent<Settings>()!.Actions[0].Index);
    }

    [Fact]
    public void Writing_is_deterministic_whatever_the_order_assets_are_added_in()
    {
        var registry = Registry();
        // The comparison is between two separately built writers, so nothing that varies from run
        // to run, such as a time stamp or a hash order, may get into the bytes.
        var a = BuildBundle(registry).Writer.ToBytes();
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        byte[] b;
        try
        {
            // Numbers must not pick up a decimal comma.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            b = BuildBundle(registry).Writer.ToBytes();
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(a, b);

        // The same two sounds are added in opposite order. Their data differ, so pairing a name
        // with the wrong sound would change the bytes too.
        var one = new ContentBundleWriter("x", registry);
        one.AddAudio("a", Wav());
        one.AddAudio("b", Wav(0.2f));
        var other = new ContentBundleWriter("x", registry);
        other.AddAudio("b", Wav(0.2f));
        other.AddAudio("a", Wav());
        Assert.Equal(one.ToBytes(), other.ToBytes());
    }

    /// <summary>
    /// Unload(true) destroys what the bundle handed out. One asset of several kinds, the template
    /// and a live instance are taken beforehand, since nothing can be loaded afterwards.
    /// </summary>
    [Fact]
    public void Unload_releases_everything_loaded_and_the_file_opens_again_afresh()
    {
        var registry = Registry();
        var path = TempFile("sample");
        BuildBundle(registry).Writer.Write(path);
        var bundle = ContentBundle.Open(path, registry)!;
        var clip = bundle.LoadAsset<AudioClip>("roar_en")!;
        var mesh = bundle.LoadAsset<Mesh>("cube")!;
        var controller = bundle.LoadAsset<AnimatorController>("dino_anim")!;
        var template = bundle.LoadAsset<SceneObject>("View")!;
        var world = new World();
        var instance = world.Instantiate(template);

        bundle.Unload(true);

        Assert.False(bundle.IsOpen);
        Assert.True(clip.IsDestroyed);
        Assert.True(mesh.IsDestroyed);
        Assert.True(controller.IsDestroyed);
        Assert.True(template.IsDestroyed);
        // A destroyed template is refused with an exception, unlike a load from a closed bundle,
        // which returns null and logs.
        Assert.Throws<InvalidOperationException>(() => world.Instantiate(template));
        Assert.False(instance.IsDestroyed); // instances belong to the scene, not to the bundle
        using (var log = new LogCapture())
        {
            Assert.Null(bundle.LoadAsset("roar_en"));
            Assert.False(bundle.Contains("roar_en"));
            Assert.True(log.Contains("unloaded"));
        }

        // Opening the same path again must not hand back the destroyed objects, so the new clip
        // has to be a different one and still alive.
        var again = ContentBundle.Open(path, registry)!;
        var fresh = again.LoadAsset<AudioClip>("roar_en")!;
        Assert.NotSame(clip, fresh);
        Assert.False(fresh.IsDestroyed);
        Assert.NotNull(world.Instantiate(again.LoadAsset<SceneObject>("View")!));
    }

    /// <summary>
    /// Unload(false) only closes the bundle: what was loaded before stays usable, and the template
    /// can still be instantiated.
    /// </summary>
    [Fact]
    public void Unload_without_releasing_keeps_loaded_assets_alive()
    {
        var registry = Registry();
        var bundle = ContentBundle.FromBytes(BuildBundle(registry).Writer.ToBytes(), "mem", registry)!;
        var clip = bundle.LoadAsset<AudioClip>("roar_en")!;
        var template = bundle.LoadAsset<SceneObject>("View")!;
        bundle.Unload(false);
        Assert.False(bundle.IsOpen);
        Assert.False(clip.IsDestroyed);
        Assert.NotNull(new World().Instantiate(template));
    }

    /// <summary>
    /// The rows get further into the opening step by step: bytes that are no archive, a manifest
    /// that is absent, unreadable or of another format or version, and last a readable manifest
    /// with a bad asset list. Each row aims at one defect; in "unknown asset type" and "duplicate
    /// names", for instance, the entry named does exist.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles() => new()
    {
        { "not a zip", System.Text.Encoding.UTF8.GetBytes("this is not an archive at all") },
        { "empty file", Array.Empty<byte>() },
        { "no manifest", Zip(("other.json", "{}")) },
        { "manifest not JSON", Zip(("manifest.json", "{ nope")) },
        { "wrong format", Zip(("manifest.json", "{\"format\":\"other\",\"version\":1,\"name\":\"x\",\"assets\":[]}")) },
        { "newer version", Zip(("manifest.json", "{\"format\":\"kirnavel-bundle\",\"version\":7,\"name\":\"x\",\"assets\":[]}")) },
        { "unknown asset type", Zip(("manifest.json", Manifest(("a", "script", "a.dll"))), ("a.dll", "x")) },
        { "entry missing", Zip(("manifest.json", Manifest(("a", "audio", "audio/a.wav")))) },
        { "duplicate names", Zip(("manifest.json", Manifest(("a", "audio", "x"), ("a", "mesh", "x"))), ("x", "x")) },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_that_is_not_a_good_bundle_opens_as_null_with_a_log_line(string why, byte[] data)
    {
        var path = TempFile("broken");
        File.WriteAllBytes(path, data);
        using var log = new LogCapture();
        var open = ContentBundle.OpenAsync(path, Registry());
        // No world is stepped here: the operation finishes by itself, and ten seconds is the limit
        // for waiting on it.
        SpinWait.SpinUntil(() => open.IsDone, TimeSpan.FromSeconds(10));
        Assert.True(open.IsDone, why);
        Assert.Null(open.Bundle);
        Assert.True(log.Contains("failed to open"), why);
    }

    /// <summary>
    /// Damage may lead to a refused bundle, a failed asset or no visible effect; the only thing
    /// asserted is that no exception escapes from opening, loading, instantiating or unloading.
    /// </summary>
    [Fact]
    public void Damaged_copies_of_a_good_bundle_never_throw()
    {
        var registry = Registry();
        var good = BuildBundle(registry).Writer.ToBytes();
        // A fixed seed gives the same 150 damaged copies on each run, so a failure can be
        // repeated.
        var random = new Random(1234);
        using var log = new LogCapture();
        for (int round = 0; round < 150; round++)
        {
            var data = (byte[])good.Clone();
            // Next leaves out its upper bound, so one to seven bytes are overwritten. A random
            // value may equal the old one, which makes a round with undamaged data possible.
            for (int flips = random.Next(1, 8); flips > 0; flips--)
            {
                data[random.Next(data.Length)] = (byte)random.Next(256);
            }

            var bundle = ContentBundle.FromBytes(data, "damaged", registry);
            // A refused bundle is null and has no names to try, which counts as a good outcome.
            foreach (var name in bundle?.AssetNames ?? Array.Empty<string>())
            {
                // Assets are decoded when asked for, so damage inside an entry shows only here.
                // Templates are also instantiated, because copying the tree is a further step that
                // could fail.
                if (bundle!.LoadAsset(name) is SceneObject template)
                {
                    new World().Instantiate(template);
                }
            }

            bundle?.Unload(true);
        }
    }

    [Fact]
    public void A_missing_file_opens_as_null()
    {
        using var log = new LogCapture();
        // TempFile supplies a path only; nothing has been written there.
        Assert.Null(ContentBundle.Open(TempFile("absent"), Registry()));
        Assert.True(log.Contains("no such file"));
    }

    /// <summary>
    /// The template text up to its root object. Whatever is appended supplies that object and then
    /// one more brace to close the outer one.
    /// </summary>
    private const string Head = "{\"format\":\"kirnavel-template\",\"version\":1,\"root\":";

    /// <summary>
    /// The third value is a fragment the log line must contain. In most rows the root object has id
    /// 1 and its Settings component id 2, so "object":2 points at a component and "component":2 at
    /// a Settings where a Marker is needed. The assets mat and bad come from the manifest in the
    /// test, bad being the template itself. The count 99999999999 is beyond the int maximum of
    /// 2147483647.
    /// </summary>
    public static TheoryData<string, string, string> BrokenTemplates() => new()
    {
        { "unknown component type", Head + "{\"id\":1,\"name\":\"R\",\"components\":[{\"id\":2,\"type\":\"System.IO.File\"}]}}", "not registered" },
        { "missing object", Head + "{\"id\":1,\"name\":\"R\",\"components\":[{\"id\":2,\"type\":\"Settings\",\"settings\":{\"Target\":{\"object\":42}}}]}}", "object 42" },
        { "component where an object belongs", Head + "{\"id\":1,\"name\":\"R\",\"components\":[{\"id\":2,\"type\":\"Settings\",\"settings\":{\"Target\":{\"object\":2}}}]}}", "not an object" },
        { "wrong component type", Head + "{\"id\":1,\"name\":\"R\",\"components\":[{\"id\":2,\"type\":\"Settings\",\"settings\":{\"Partner\":{\"component\":2}}}]}}", "needs a Marker" },
        { "missing asset", Head + "{\"id\":1,\"name\":\"R\",\"components\":[{\"id\":2,\"type\":\"Settings\",\"settings\":{\"Sound\":{\"asset\":\"nope\"}}}]}}", "'nope'" },
        { "asset of the wrong kind", Head + "{\"id\":1,\"name\":\"R\",\"components\":[{\"id\":2,\"type\":\"Settings\",\"settings\":{\"Sound\":{\"asset\":\"mat\"}}}]}}", "needs a AudioClip" },
        { "template as asset", Head + "{\"id\":1,\"name\":\"R\",\"components\":[{\"id\":2,\"type\":\"Settings\",\"settings\":{\"Sound\":{\"asset\":\"bad\"}}}]}}", "'bad'" },
        { "value of the wrong shape", Head + "{\"id\":1,\"name\":\"R\",\"components\":[{\"id\":2,\"type\":\"Settings\",\"settings\":{\"Offset\":[1,2]}}]}}", "3 numbers" },
        { "unknown enum name", Head + "{\"id\":1,\"name\":\"R\",\"components\":[{\"id\":2,\"type\":\"Settings\",\"settings\":{\"Kind\":\"Robot\"}}]}}", "'Robot'" },
        { "integer overflow", Head + "{\"id\":1,\"name\":\"R\",\"components\":[{\"id\":2,\"type\":\"Settings\",\"settings\":{\"Count\":99999999999}}]}}", "does not fit" },
        { "reused id", Head + "{\"id\":1,\"name\":\"R\",\"children\":[{\"id\":1,\"name\":\"C\"}]}}", "reuses id 1" },
        { "not JSON", "{{{", "not valid JSON" },
        { "deep nesting", Head + string.Concat(Enumerable.Repeat("{\"id\":1,\"name\":\"R\",\"children\":[", 300)) + "}", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void A_broken_template_fails_its_own_load_with_a_log_line_and_the_rest_of_the_bundle_still_loads(string why, string json, string expected)
    {
        // Three assets: the broken template, a material for the row that asks for a sound and gets
        // another kind, and a sound that proves the rest of the bundle still works.
        var data = Zip(
            ("manifest.json", Manifest(("bad", "template", "t.json"), ("mat", "material", "m.json"), ("ok", "audio", "a.wav"))),
            ("t.json", json), ("m.json", "{\"format\":\"kirnavel-material\",\"version\":1}"));
        // The sound has to be in the archive before it is opened: a manifest that names a missing
        // entry would make the whole bundle fail, not just the one asset.
        var bundle = ContentBundle.FromBytes(WithWav(data, "a.wav"), "mem", Registry())!;
        using var log = new LogCapture();
        Assert.Null(bundle.LoadAsset("bad"));
        // Both fragments must be in the same message, so that the line naming the asset also gives
        // the cause.
        Assert.True(log.Messages.Any(m => m.Contains("'bad' failed to load") && m.Contains(expected)), $"{why}: {string.Join(" | ", log.Messages)}");
        Assert.NotNull(bundle.LoadAsset<AudioClip>("ok"));
    }

    [Fact]
    public void A_registry_that_leaves_out_unknown_components_loads_the_rest_with_references_to_them_empty()
    {
        // Id 11 is a Jetpack, which the registry does not know, and id 12 a Marker, which it does.
        // Partner points at 11 and Markers at both, so one single reference and one list element
        // lose their target.
        const string json = Head + "{\"id\":1,\"name\":\"R\",\"components\":[" +
            "{\"id\":2,\"type\":\"Settings\",\"settings\":{\"Partner\":{\"component\":11},\"Markers\":[{\"component\":11},{\"component\":12}],\"Count\":5}}]," +
            "\"children\":[{\"id\":10,\"name\":\"Model\",\"components\":[{\"id\":11,\"type\":\"Jetpack\",\"settings\":{\"Fuel\":3}},{\"id\":12,\"type\":\"Marker\"}]}]}}";
        var data = Zip(("manifest.json", Manifest(("view", "template", "t.json"))), ("t.json", json));
        var registry = Registry();
        // Without this switch an unregistered type fails the whole template, as the first row of
        // BrokenTemplates shows.
        registry.LeavesOutUnknownComponents = true;
        var bundle = ContentBundle.FromBytes(data, "mem", registry)!;
        using var log = new LogCapture();

        var view = bundle.LoadAsset<SceneObject>("view")!;

        var settings = view.GetComponent<Settings>()!;
        var marker = view.Find("Model")!.GetComponent<Marker>()!;
        // The lost reference becomes null, while Count, in the same settings, is still read.
        Assert.Equal((5, (Marker?)null), (settings.Count, settings.Partner));
        // The list shrinks from two references to one; it does not keep a null where the Jetpack
        // was.
        Assert.Equal(new[] { marker }, settings.Markers);
        Assert.Single(view.Find("Model")!.Components);
        // The line gives the object's path from the root and the name in the manifest, 'test', not
        // the label "mem" passed to FromBytes.
        Assert.Contains(log.Messages, m => m.Contains("'R/Model'") && m.Contains("'Jetpack'") && m.Contains("bundle 'test'") && m.Contains("left out"));
    }

    /// <summary>
    /// The two failures are told apart in the log: a name that is not in the bundle, and a name
    /// that is there but holds another type.
    /// </summary>
    [Fact]
    public void A_missing_name_or_the_wrong_type_loads_as_null_with_a_log_line()
    {
        var registry = Registry();
        var bundle = ContentBundle.FromBytes(BuildBundle(registry).Writer.ToBytes(), "mem", registry)!;
        using var log = new LogCapture();
        Assert.Null(bundle.LoadAsset<AudioClip>("roar_ru"));
        Assert.True(log.Contains("no asset 'roar_ru'"));
        Assert.Null(bundle.LoadAsset<SceneObject>("roar_en"));
        Assert.True(log.Contains("is a AudioClip, not a SceneObject"));
    }

    [Fact]
    public void Entries_beyond_the_size_bounds_fail_instead_of_filling_memory()
    {
        var registry = Registry();
        var writer = new ContentBundleWriter("big", registry);
        writer.AddAudio("long", Wav(1f));
        writer.AddTexture(new Texture2D("wide", 64, 2));
        // The picture has only 128 pixels, but its longer side of 64 exceeds 32: the limit is on a
        // side, not on the area. Both bounds are applied as an asset is loaded, so the bundle
        // itself opens.
        var limits = ContentLimits.Default with { MaxEntryBytes = 4000, MaxTextureSide = 32 };
        var bundle = ContentBundle.FromBytes(writer.ToBytes(), "mem", registry, limits)!;
        using var log = new LogCapture();
        Assert.Null(bundle.LoadAsset("long"));
        Assert.True(log.Contains("larger than allowed"));
        Assert.Null(bundle.LoadAsset("wide"));
        Assert.True(log.Contains("64x2 is larger than allowed"));

        // The manifest is needed to know what the bundle holds, so going over its bound fails the
        // opening as a whole.
        Assert.Null(ContentBundle.FromBytes(writer.ToBytes(), "mem", registry, ContentLimits.Default with { MaxManifestBytes = 10 }));
    }

    /// <summary>
    /// The first three refusals come from ToBytes, once the writer follows a template's components
    /// and references. The last three come from the Add calls, which can judge the name or the
    /// object straight away.
    /// </summary>
    [Fact]
    public void The_writer_refuses_what_a_bundle_could_not_load()
    {
        var registry = Registry();
        // A valid clip that is not given to the writer, so a template using it would refer to an
        // asset the bundle lacks.
        var outside = new AudioClip("outside", new float[8], 1, 8000);
        var root = new SceneObject("R");
        root.AddComponent<Settings>().Sound = outside;
        var writer = new ContentBundleWriter("x", registry);
        writer.AddTemplate("R", root);
        Assert.Contains("not added", Assert.Throws<NotSupportedException>(() => writer.ToBytes()).Message);

        var unregistered = new SceneObject("U");
        // RoutineHost is a working component but is absent from the fixtures' registry, so a
        // reader would have no type to create for it.
        unregistered.AddComponent<RoutineHost>();
        var w2 = new ContentBundleWriter("x", registry);
        w2.AddTemplate("U", unregistered);
        Assert.Contains("not in the component registry", Assert.Throws<NotSupportedException>(() => w2.ToBytes()).Message);

        var world = new World();
        var pointsOut = new SceneObject("P");
        // The target lives in a world and outside the template's tree, where no id in the stored
        // template could stand for it.
        pointsOut.AddComponent<Settings>().Target = world.CreateObject("elsewhere");
        var w3 = new ContentBundleWriter("x", registry);
        w3.AddTemplate("P", pointsOut);
        Assert.Contains("not part of the template", Assert.Throws<NotSupportedException>(() => w3.ToBytes()).Message);

        Assert.Throws<ArgumentException>(() => new ContentBundleWriter("x", registry).AddAudio("../evil", Wav()));
        Assert.Throws<ArgumentException>(() => new ContentBundleWriter("x", registry).AddTemplate("live", world.CreateObject("live")));
        var dup = new ContentBundleWriter("x", registry);
        dup.AddAudio("a", Wav());
        // Names are unique across kinds, since LoadAsset looks an asset up by name alone: a sound
        // called "a" rules out a mesh called "a".
        Assert.Throws<ArgumentException>(() => dup.AddMesh(new Mesh("a", [], [], [], [])));
    }

    /// <summary>
    /// TemplateJson reads a template without any bundle around it. An unknown setting is skipped
    /// with a log line and its neighbours still apply, whereas an unknown component type is an
    /// error by default.
    /// </summary>
    [Fact]
    public void A_built_in_template_reads_from_a_string_and_skips_settings_it_does_not_know()
    {
        var json = Head + "{\"id\":1,\"name\":\"Joystick\",\"scale\":[2,2,2],\"components\":[{\"id\":2,\"type\":\"Marker\",\"settings\":{\"Tag\":\"pad\",\"Gone\":1}}]," +
                   "\"children\":[{\"id\":3,\"name\":\"Background\",\"active\":false}]}}";
        using var log = new LogCapture();
        var template = TemplateJson.Read(json, Registry())!;
        Assert.Equal("pad", template.GetComponent<Marker>()!.Tag);
        Assert.Equal(new Vector3(2, 2, 2), template.Transform.LocalScale);
        Assert.False(template.Find("Background")!.ActiveSelf);
        Assert.True(log.Contains("no setting 'Gone'"));

        // Writing it back and reading that again gives the same tree.
        var again = TemplateJson.Read(TemplateJson.Write(template, Registry()), Registry())!;
        Assert.Equal("pad", again.GetComponent<Marker>()!.Tag);
        // The comparison is between two written texts, not with the JSON above, because the
        // skipped setting 'Gone' is not written back.
        Assert.Equal(TemplateJson.Write(template, Registry()), TemplateJson.Write(again, Registry()));
    }

    /// <summary>
    /// Returns a copy of the archive with a sound added under the given entry name. Zip takes its
    /// entries as text, so binary data has to go in afterwards.
    /// </summary>
    private static byte[] WithWav(byte[] zip, string entry)
    {
        // Created empty and then filled: a stream built directly over the array could not grow to
        // take the new entry.
        using var memory = new MemoryStream();
        memory.Write(zip);
        // In update mode the archive is written out when it is disposed, so this block must end
        // before ToArray is called; leaveOpen keeps the stream alive for that.
        using (var archive = new System.IO.Compression.ZipArchive(memory, System.IO.Compression.ZipArchiveMode.Update, leaveOpen: true))
        {
            using var s = archive.CreateEntry(entry).Open();
            s.Write(Wav());
        }

        return memory.ToArray();
    }
}
