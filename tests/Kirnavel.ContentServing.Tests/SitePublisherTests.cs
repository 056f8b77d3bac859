/*
 * Publishes a small content folder to a static tree and reads the result back from disk. The
 * constructor writes three product files and a catalogue naming them, and xUnit makes a new
 * instance for each case, so no test sees another's tree. Publish fills the site folder, Catalogue
 * parses the catalogue published there, and BundleUrl and InTree lead from an address in it to the
 * file it stands for. The command test repeats the publishing in a separate process and checks
 * exit codes and messages.
 */
using System.Text.Json.Nodes;
using Kirnavel.ContentServing;

namespace Kirnavel.ContentServing.Tests;

/// <summary>The static tree: versioned file names, a catalogue pointing at the public origin, republishing, and the command.</summary>
public sealed class SitePublisherTests : IDisposable
{
    private const string ORIGIN = "https://cards.example.org";

    private readonly TempFolder folder = new();

    public SitePublisherTests()
    {
        // These three files are the ones the publisher can find. The catalogue below also names a
        // Russian OwlSet.xml that is not written here, which gives the missing-file case, and it
        // holds two empty addresses.
        Write("products/Owls/datasets/en/OwlSet.xml", "<xml/>");
        Write("products/Owls/datasets/en/OwlSet.dat", "dat");
        Write("products/Owls/assetbundles/en/Owls", "bundle one");
        File.WriteAllText(folder.File("catalogue.json"), new JsonObject
        {
            ["products"] = new JsonArray(new JsonObject
            {
                ["product_name"] = "Owls",
                ["datasets"] = new JsonObject
                {
                    ["en"] = new JsonObject { ["dataset_xml_url"] = "http://127.0.0.1:47810/content/Owls/datasets/en/OwlSet.xml", ["dataset_dat_url"] = "http://127.0.0.1:47810/content/Owls/datasets/en/OwlSet.dat" },
                    ["ru"] = new JsonObject { ["dataset_xml_url"] = "http://127.0.0.1:47810/content/Owls/datasets/ru/OwlSet.xml", ["dataset_dat_url"] = "" },
                },
                ["assetbundles"] = new JsonObject
                {
                    ["en"] = new JsonObject { ["assetbundle_android_url"] = "http://127.0.0.1:47810/content/Owls/assetbundles/en/Owls", ["assetbundle_ios_url"] = "" },
                },
            }),
        }.ToJsonString());
    }

    /// <summary>
    /// The hash goes before the last dot only, so my.set.dat keeps "my.set" whole, and a name
    /// without a dot gets the hash at its end.
    /// </summary>
    [Theory]
    [InlineData("OwlSet.xml", "OwlSet.0123456789abcdef.xml")]
    [InlineData("Owls", "Owls.0123456789abcdef")]
    [InlineData("my.set.dat", "my.set.0123456789abcdef.dat")]
    public void A_file_takes_its_hash_before_its_extension(string name, string expected)
    {
        Assert.Equal(expected, SitePublisher.VersionedName(name, "0123456789abcdef"));
    }

    [Fact]
    public void The_tree_holds_every_named_file_under_a_versioned_name_and_the_catalogue_points_at_the_origin()
    {
        var report = Publish();

        // The catalogue has four addresses that are not empty: three have a file behind them and
        // one has not. Nothing was published before, so none is reused.
        Assert.Equal((3, 0), (report.Files, report.Reused));
        Assert.Equal(new[] { "/content/Owls/datasets/ru/OwlSet.xml" }, report.Missing);
        string bundleUrl = BundleUrl();
        Assert.Matches(@"^https://cards\.example\.org/content/Owls/assetbundles/en/Owls\.[0-9a-f]{16}$", bundleUrl);
        Assert.Equal("bundle one", File.ReadAllText(InTree(bundleUrl)));
        var xml = (string)Catalogue()["products"]![0]!["datasets"]!["en"]!["dataset_xml_url"]!;
        Assert.Equal("<xml/>", File.ReadAllText(InTree(xml)));
        // An address whose file is missing still moves to the public origin, but keeps its plain
        // name because there is no content to hash. An empty address stays empty.
        Assert.Equal("https://cards.example.org/content/Owls/datasets/ru/OwlSet.xml", (string)Catalogue()["products"]![0]!["datasets"]!["ru"]!["dataset_xml_url"]!);
        Assert.Equal("", (string)Catalogue()["products"]![0]!["datasets"]!["ru"]!["dataset_dat_url"]!);
        // A file still ending in .publishing would mean that a write was left half done in the
        // tree.
        Assert.Empty(Directory.GetFiles(folder.Combine("site"), "*.publishing", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_changed_bundle_gets_a_new_address_and_the_old_file_stays_for_caches_still_holding_the_old_catalogue()
    {
        Publish();
        string first = BundleUrl();

        // Unchanged content gives the same hash and so the same names, and all three files are
        // counted as reused.
        Assert.Equal(3, Publish().Reused);
        Assert.Equal(first, BundleUrl());

        Write("products/Owls/assetbundles/en/Owls", "bundle two");
        var report = Publish();

        // Only the bundle changed, so the two dataset files are reused and the bundle gets a
        // second versioned file beside the first.
        Assert.Equal(2, report.Reused);
        Assert.NotEqual(first, BundleUrl());
        Assert.Equal("bundle two", File.ReadAllText(InTree(BundleUrl())));
        Assert.Equal("bundle one", File.ReadAllText(InTree(first)));
    }

    [Fact]
    public void A_file_at_the_top_of_the_content_folder_gets_an_address_without_dot_segments()
    {
        // This file lies directly in the content folder, so there is no subfolder to put in its
        // address.
        Write("products/welcome.txt", "hello");
        File.WriteAllText(folder.File("top.json"), """{"products":[{"intro":"http://127.0.0.1:47810/content/welcome.txt"}]}""");

        SitePublisher.Publish(folder.Combine("products"), folder.File("top.json"), ORIGIN, folder.Combine("site"));

        string url = (string)Catalogue()["products"]![0]!["intro"]!;
        // The pattern is matched against the raw text because Uri, used by InTree, collapses "/./"
        // and would hide a dot segment.
        Assert.Matches(@"^https://cards\.example\.org/content/welcome\.[0-9a-f]{16}\.txt$", url);
        Assert.Equal("hello", File.ReadAllText(InTree(url)));
    }

    /// <summary>
    /// The cases are a wrong scheme, an origin with a path after the host, and text that is no
    /// address at all.
    /// </summary>
    [Theory]
    [InlineData("ftp://cards.example.org")]
    [InlineData("https://cards.example.org/path")]
    [InlineData("not an origin")]
    public void A_public_origin_that_is_not_an_http_origin_is_refused(string origin)
    {
        Assert.Throws<ArgumentException>(() => SitePublisher.Publish(folder.Combine("products"), null, origin, folder.Combine("site")));
        // The refusal has to come before anything is written, so not even the output folder may
        // exist.
        Assert.False(Directory.Exists(folder.Combine("site")));
    }

    [Fact]
    public void The_publish_command_writes_the_tree_and_names_a_bad_origin()
    {
        var ok = ToolProcess.Run("Kirnavel.ContentServer.dll", "publish", "--content-dir", folder.Combine("products"), "--public-origin", ORIGIN, "--out", folder.Combine("site"));
        Assert.True(ok.Code == 0, ok.Err + ok.Out);
        Assert.Contains("Published 3 files", ok.Out);
        Assert.True(File.Exists(folder.Combine("site", "v2", "products", "get")));

        // "cards" has no scheme. Exit code 2 marks a usage error, and the message has to say which
        // value was wrong.
        var bad = ToolProcess.Run("Kirnavel.ContentServer.dll", "publish", "--content-dir", folder.Combine("products"), "--public-origin", "cards", "--out", folder.Combine("other"));
        Assert.Equal(2, bad.Code);
        Assert.Contains("public origin", bad.Err);

        var missing = ToolProcess.Run("Kirnavel.ContentServer.dll", "publish", "--public-origin", ORIGIN);
        Assert.Equal(2, missing.Code);
        Assert.Contains("--out", missing.Err);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The null catalogue path leaves the publisher to find the constructor's catalogue.json by
    /// itself; the counts expected above come from that catalogue.
    /// </summary>
    private SitePublishReport Publish() => SitePublisher.Publish(folder.Combine("products"), null, ORIGIN, folder.Combine("site"));

    private JsonNode Catalogue() => JsonNode.Parse(File.ReadAllText(folder.Combine("site", "v2", "products", "get")))!;

    private string BundleUrl() => (string)Catalogue()["products"]![0]!["assetbundles"]!["en"]!["assetbundle_android_url"]!;

    private string InTree(string url) => folder.Combine("site", new Uri(url).AbsolutePath.TrimStart('/'));

    /// <summary>
    /// Creates the parent folders first, since WriteAllText does not, and overwrites an existing
    /// file, which the changed-bundle test relies on.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = folder.Combine(relative.Split('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
