/*
 * Runs the whole content build and inspects what it leaves on disk: card pictures, print sheets,
 * tracking datasets and sound bundles. Tests that only read share the one build made by the
 * KindergartenBuild fixture; tests that build again, damage files or expect a refusal work in a
 * temporary folder of their own. The results are opened with the same reader classes the engine
 * and tracker offer, and the report tells which steps were built or skipped.
 */
using Kirnavel.ContentBuilder.Art;
using Kirnavel.ContentBuilder.Audio;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentBuilder.Products;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Platform;
using Kirnavel.Tracking.DataSets;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Tests.Build;

/// <summary>
/// xUnit creates the fixture once for the class and passes it to each test's new instance, so a
/// test must not change files under Out.
/// </summary>
public class ContentBuildRunnerTests : IClassFixture<KindergartenBuild>
{
    private const string P = KindergartenBuild.PRODUCT;
    private const string L = KindergartenBuild.LANG;
    private readonly KindergartenBuild build;

    public ContentBuildRunnerTests(KindergartenBuild build) => this.build = build;

    private string Out => build.Folder.Path;

    [Fact]
    public void Cards_sheet_and_dataset_are_written_where_the_app_and_the_server_expect_them()
    {
        var sample = SampleProducts.Find(P)!;
        foreach (var card in sample.Cards)
        {
            using var art = SKBitmap.Decode(Path.Combine(Out, "cards", P, L, card.TargetName + ".png"));
            Assert.Equal((CardPainter.CARD_SIZE, CardPainter.CARD_SIZE), (art.Width, art.Height));
        }

        var sheetPng = File.ReadAllBytes(Path.Combine(Out, "sheets", $"{P}_{L}.png"));
        using var sheet = SKBitmap.Decode(sheetPng);
        // A4 paper at 300 dpi: 210 mm / 25.4 * 300 is about 2480 pixels, and 297 mm gives 3508.
        Assert.Equal((2480, 3508), (sheet.Width, sheet.Height));
        // 300 dpi = 11811 dots per metre, in the pHYs chunk right after the header.
        Assert.Equal("pHYs"u8.ToArray(), sheetPng[37..41]);
        // The PNG signature takes 8 bytes and the header chunk 25, so the next chunk starts at 33:
        // 4 bytes of length, its name at 37, and the horizontal density at 41 in big-endian order.
        Assert.Equal(11811u, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(sheetPng.AsSpan(41)));

        // The tracker's own reader loads the dataset: every card, at its printed size, with features to match.
        var targets = DataSetReader.TryRead(Path.Combine(Out, "products", P, "datasets", L, "KindergartenShapes.xml"), out var error);
        Assert.True(targets is not null, error);
        // The order counts too: the dataset lists its targets in the order of the product's cards.
        Assert.Equal(sample.Cards.Select(c => c.TargetName), targets!.Select(t => t.Name));
        Assert.All(targets, t => Assert.Equal(SheetPainter.PrintedWidthMetres, t.WidthMetres, 5));
        Assert.All(targets, t => Assert.True(t.FeatureCount > 100, t.ToString()));
        Assert.True(File.Exists(Path.Combine(Out, "catalogue.json")));
    }

    [Fact]
    public void The_bundle_opens_and_holds_every_planned_clip_as_sound()
    {
        var bundle = ContentBundle.Open(Path.Combine(Out, "products", P, "assetbundles", L, P));
        Assert.NotNull(bundle);
        var planned = ClipPlan.For(SampleProducts.Find(P)!, L).Select(c => c.Name).ToList();
        // Its sounds are exactly the planned clips; the game template and its models come beside them.
        var sounds = bundle!.AssetNames.Where(n => bundle.KindOf(n) == BundleAssetKind.Audio);
        // Both sides are sorted the same way because the order inside the bundle does not matter;
        // a missing, extra or doubled clip still fails.
        Assert.Equal(planned.OrderBy(n => n, StringComparer.Ordinal), sounds.OrderBy(n => n, StringComparer.Ordinal));
        foreach (var name in planned)
        {
            var clip = bundle.LoadAsset<AudioClip>(name);
            Assert.NotNull(clip);
            Assert.InRange(clip!.Length, 0.2f, 20f);
            Assert.True(clip.Samples.Max(Math.Abs) > 0.3f, $"{name} is silent");
        }

        // These names spell out the language, so they hold only while the fixture builds "de".
        Assert.Contains("cube_3_action_sound_de", planned);
        Assert.Contains("kinder_back_sound_de", planned);
    }

    [Fact]
    public void Every_card_rates_at_least_four_stars()
    {
        // Guards the next line, since Assert.All passes on an empty list: there must be one rating
        // for each card.
        Assert.Equal(SampleProducts.Find(P)!.Cards.Count, build.Report.Ratings.Count);
        Assert.All(build.Report.Ratings, r => Assert.True(r.Stars >= 4, r.ToString()));
        Assert.Empty(build.Report.Warnings);
    }

    [Fact]
    public void Building_the_same_inputs_again_gives_the_same_bytes()
    {
        using var second = new TempFolder();
        ContentBuildRunner.Run(KindergartenBuild.Options(second.Path));
        var first = Files(Out);
        // Compares the sets of paths first, so a file that only one build wrote is reported before
        // any contents are read.
        Assert.Equal(first.Keys, Files(second.Path).Keys);
        foreach (var (relative, bytes) in first)
        {
            // A time stamp, a random value or an unstable order written into any output would show
            // up here as a difference.
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(second.Path, relative))), $"{relative} differs");
        }
    }

    [Fact]
    public void What_is_built_is_skipped_and_a_missing_output_rebuilds_only_its_step()
    {
        using var folder = new TempFolder();
        var options = KindergartenBuild.Options(folder.Path);
        var first = ContentBuildRunner.Run(options);
        // Steps are reported as product/kind_language, one for the bundle and one for the cards.
        Assert.Equal(new[] { $"{P}/bundle_{L}", $"{P}/cards_{L}" }, first.Built);

        string bundle = Path.Combine(folder.Path, "products", P, "assetbundles", L, P);
        var bundleTime = File.GetLastWriteTimeUtc(bundle);
        var again = ContentBuildRunner.Run(options);
        Assert.Empty(again.Built);
        Assert.Equal(2, again.Skipped.Count);
        // The report could claim a skip and still rewrite the file; the unchanged write time shows
        // that it was left alone.
        Assert.Equal(bundleTime, File.GetLastWriteTimeUtc(bundle));

        string card = Path.Combine(folder.Path, "cards", P, L, "cube.png");
        var cardBytes = File.ReadAllBytes(card);
        // Losing one picture reruns the whole cards step, but not the bundle step, and gives back
        // the same bytes.
        File.Delete(card);
        var repaired = ContentBuildRunner.Run(options);
        Assert.Equal(new[] { $"{P}/cards_{L}" }, repaired.Built);
        Assert.Equal(cardBytes, File.ReadAllBytes(card));

        // The file still exists but its contents are wrong, so mere existence must not be enough
        // for a step to be skipped.
        File.WriteAllBytes(bundle, new byte[] { 1, 2, 3 });
        Assert.Equal(new[] { $"{P}/bundle_{L}" }, ContentBuildRunner.Run(options).Built);
    }

    [Fact]
    public void Without_espeak_the_bundle_still_has_every_story_as_tones_and_one_warning_says_why()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        // With no card languages there is no cards step, so the bundle is the only thing built.
        // The speech program's path lies in the new, empty folder, where it cannot exist.
        var options = new BuildOptions
        {
            OutDir = folder.Path,
            Products = new[] { "Animals" },
            Langs = new[] { "gr" },
            CardsLangs = Array.Empty<string>(),
            EspeakPath = Path.Combine(folder.Path, "no-such-espeak-ng"),
        };

        var report = ContentBuildRunner.Run(options);

        Assert.Equal(new[] { "Animals/bundle_gr" }, report.Built);
        Assert.Equal(1, log.Count("espeak-ng is not available"));
        var bundle = ContentBundle.Open(Path.Combine(folder.Path, "products", "Animals", "assetbundles", "gr", "Animals"))!;
        var story = bundle.LoadAsset<AudioClip>("lion_story_sound_gr");
        Assert.NotNull(story);
        // The length of the tones depends on the text, so an equal frame count ties the clip to
        // this card's story. It relies on the lion being the first card of Animals.
        Assert.Equal(Narrator.Tones(ClipPlan.StoryText(SampleProducts.Find("Animals")!, SampleProducts.Find("Animals")!.Cards[0], "gr")).Length, story!.FrameCount);
    }

    [Theory]
    [InlineData("--langs", "xx")]
    [InlineData("--cards-langs", "cs")]
    [InlineData("--products", "NoSuchProduct")]
    public void Unknown_languages_and_products_are_refused(string option, string value)
    {
        using var folder = new TempFolder();
        // Starts from arguments that are all valid and replaces one, so the refusal can only come
        // from the value under test.
        var args = new Dictionary<string, string> { ["--out"] = folder.Path, ["--products"] = "Animals", ["--langs"] = "en", ["--cards-langs"] = "en" };
        args[option] = value;
        // Parsing accepts the unknown name; it is the run that rejects it, so this call stays
        // outside Assert.Throws.
        var options = BuildCommand.Parse(args.SelectMany(a => new[] { a.Key, a.Value }).ToList());
        var ex = Assert.Throws<ArgumentException>(() => ContentBuildRunner.Run(options));
        Assert.Contains(value, ex.Message);
        // The refusal must come before any output is written, or a mistyped option would leave a
        // half-made folder.
        Assert.False(Directory.Exists(Path.Combine(folder.Path, "products")));
    }

    [Theory]
    [InlineData("--jobs", "--jobs", "0")]
    [InlineData("--jobs", "--jobs", "many")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--out", "--out")]
    public void A_bad_command_line_is_refused_with_the_option_named(string named, params string[] args)
    {
        // The first string of each case is the option the message must name and the rest form the
        // command line; the last case gives "--out" without its value.
        var ex = Assert.Throws<ArgumentException>(() => BuildCommand.Parse(args));
        Assert.Contains(named, ex.Message);
    }

    /// <summary>
    /// Keys are paths relative to the root, so builds in different folders can be compared, and
    /// ordinal sorting gives both the same order on any machine.
    /// </summary>
    private static SortedDictionary<string, byte[]> Files(string root) =>
        new(Directory.GetFiles(root, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(root, f), File.ReadAllBytes), StringComparer.Ordinal);
}
