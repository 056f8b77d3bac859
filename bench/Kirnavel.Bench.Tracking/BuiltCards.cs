using Kirnavel.ContentBuilder.Art;
using Kirnavel.ContentBuilder.Products;
using Kirnavel.TestSupport;
using Kirnavel.Tracking.DataSets;

namespace Kirnavel.Bench.Tracking;

/// <summary>
/// Datasets of the sample products' own picture cards (painted by the content builder, in English), which share
/// their border, banner and name box, filled up to the size asked for with generated cards.
/// </summary>
internal static class BuiltCards
{
    public static IReadOnlyList<TargetArt> Paint()
    {
        var arts = new List<TargetArt>();
        foreach (var product in SampleProducts.All.Where(p => !p.IsColouring))
        {
            foreach (var card in product.Cards)
            {
                using var bitmap = CardPainter.Paint(product, card, "en");
                arts.Add(TargetArt.FromPng(card.TargetName, SheetPainter.PrintedWidthMetres, SheetPainter.PrintedWidthMetres, Png.Encode(bitmap)));
            }
        }

        return arts;
    }

    /// <summary>The first <paramref name="count"/> targets: built cards first, generated ones after them.</summary>
    public static BenchSet Set(IReadOnlyList<TargetArt> built, int count)
    {
        // Kept between runs of the same build: a thousand targets take a while to write.
        var build = typeof(DataSetWriter).Assembly.ManifestModule.ModuleVersionId;
        var folder = Path.Combine(Path.GetTempPath(), "kirnavel-bench-built", build.ToString("N"));
        var xml = Path.Combine(folder, $"built{count}.xml");
        if (!File.Exists(xml))
        {
            var arts = built.Take(count).ToList();
            var extra = new TargetArt[Math.Max(0, count - arts.Count)];
            Parallel.For(0, extra.Length, seed =>
            {
                using var art = ProceduralArt.Detailed(5000 + seed);
                extra[seed] = ProceduralArt.Target($"extra{seed:D4}", art);
            });
            arts.AddRange(extra);
            Directory.CreateDirectory(folder);
            DataSetWriter.Write(xml, arts);
        }

        return BenchSet.Load(xml);
    }
}
