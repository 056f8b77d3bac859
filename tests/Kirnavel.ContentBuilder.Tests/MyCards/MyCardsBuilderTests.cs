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
        var before = Snapshot(pictures);
        var builder = new MyCardsBuilder(Path.Combine(temp.Path, "build"), new Narrator(), new[] { "en", "ru" });
        var steps = new List<double>();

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

    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder).ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));

    public void Dispose() => temp.Dispose();
}
