/*
 * Runs the card builder over real picture folders in a temporary directory and checks what lands
 * in its output folder: a dataset, a PDF sheet and one bundle per language. Each test builds twice
 * with the same builder, so the second call meets the output of the first, once with the pictures
 * unaltered and once with the only usable picture gone. Disposal deletes pictures and output
 * together.
 */
using Kirnavel.ContentBuilder.Audio;
using Kirnavel.ContentBuilder.MyCards;
using Kirnavel.Engine.Content;
using Kirnavel.Tracking.DataSets;

namespace Kirnavel.ContentBuilder.Tests.MyCards;

public sealed class MyCardsBuilderTests : IDisposable
{
    private readonly TempFolder temp = new();

    [Fact]
    public void Four_pictures_become_a_dataset_sheets_and_bundles_and_the_folder_is_left_as_it_was()
    {
        string pictures = Path.Combine(temp.Path, "my-cards");
        MyCardsPictures.WriteFour(pictures);
        // File names and content hashes are taken before the build, so the later comparison
        // catches a source picture that was added, removed, renamed or rewritten.
        var before = Snapshot(pictures);
        var builder = new MyCardsBuilder(Path.Combine(temp.Path, "build"), new Narrator(), new[] { "en", "ru" });
        var steps = new List<double>();

        // The lock keeps the list intact if progress is reported from several threads at once. The
        // last share recorded must be exactly 1.0.
        var result = builder.Build(pictures, (share, _) => { lock (steps) { steps.Add(share); } });

        Assert.True(result.Refused.Count == 0, string.Join("; ", result.Refused));
        Assert.Equal(new[] { "Chelsea", "Coffee", "Fish", "Sun" }, result.Cards);
        Assert.True(result.Changed);
        Assert.Equal(1.0, steps[^1]);
        var targets = DataSetReader.TryRead(MyCardsProduct.DataSetXml(builder.OutDir), out var error);
        Assert.True(targets is { Count: 4 }, error);
        Assert.True(File.Exists(MyCardsProduct.SheetPdf(builder.OutDir)));
        foreach (var lang in new[] { "en", "ru" })
        {
            var bundle = ContentBundle.Open(MyCardsProduct.Bundle(builder.OutDir, lang), Kirnavel.App.Content.ContentTypes.Registry)!;
            Assert.Contains(MyCardsProduct.GAME_PREFAB_NAME, bundle.AssetNames);
            Assert.Contains("myfish_story_sound_" + lang, bundle.AssetNames);
        }

        Assert.Equal(before, Snapshot(pictures));
        Assert.False(builder.Build(pictures).Changed);
    }

    [Fact]
    public void A_picture_with_no_subject_is_left_out_and_a_folder_emptied_of_pictures_takes_the_product_away()
    {
        string pictures = temp.Combine("my-cards");
        Directory.CreateDirectory(pictures);
        MyCardsPictures.DrawFish(Path.Combine(pictures, "Fish.png"));
        // A sheet of one light colour is a readable picture with nothing on it, so the refusal has
        // to come from the search for a subject and not from loading.
        using (var paper = new OpenCvSharp.Mat(600, 800, OpenCvSharp.MatType.CV_8UC3, new OpenCvSharp.Scalar(240, 242, 245)))
        {
            OpenCvSharp.Cv2.ImWrite(Path.Combine(pictures, "Blank.png"), paper);
        }

        var builder = new MyCardsBuilder(temp.Combine("build"), new Narrator(), new[] { "en" });
        var first = builder.Build(pictures);

        Assert.Equal(new[] { "Fish" }, first.Cards);
        var refusal = Assert.Single(first.Refused);
        Assert.Equal("Blank.png: no drawing was found on the paper", refusal.ToString());
        Assert.True(File.Exists(MyCardsProduct.Bundle(builder.OutDir, "en")));

        // Blank.png stays behind, so the folder still has a file but yields no card. The earlier
        // product must then be deleted, not left stale.
        File.Delete(Path.Combine(pictures, "Fish.png"));
        var second = builder.Build(pictures);

        Assert.True(second.Changed);
        Assert.False(second.HasProduct);
        Assert.False(Directory.Exists(MyCardsProduct.ProductDir(builder.OutDir)));
        Assert.False(File.Exists(MyCardsProduct.SheetPdf(builder.OutDir)));
    }

    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder).ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));

    public void Dispose() => temp.Dispose();
}
