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
        var arts = built.Take(count).ToList();
        for (int seed = 0; arts.Count < count; seed++)
        {
            arts.Add(ProceduralArt.Target($"extra{seed:D4}", ProceduralArt.Detailed(5000 + seed)));
        }

        var folder = Path.Combine(Path.GetTempPath(), $"kirnavel-bench-built-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var xml = Path.Combine(folder, $"built{count}.xml");
        DataSetWriter.Write(xml, arts);
        return BenchSet.Load(xml);
    }
}
