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
    public static BenchSet Set(IReadOnlyList<TargetArt> built, int count) => BenchSet.Load(Written(built, count));

    /// <summary>The .xml path of the dataset of the first <paramref name="count"/> targets, written first if this build has none.</summary>
    public static string Written(IReadOnlyList<TargetArt> built, int count)
    {
        // Kept while the writer writes the same features: a thousand targets take minutes to write, and a change to
        // the matcher alone should not cost that again. A probe of one built and one generated card stands for them.
        var folder = Path.Combine(Path.GetTempPath(), "kirnavel-bench-built", WriterKey(built));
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

        return xml;
    }

    private static string? writerKey;

    /// <summary>A hash of what this build's writer makes of two cards: the same key, the same features.</summary>
    private static string WriterKey(IReadOnlyList<TargetArt> built)
    {
        if (writerKey != null)
        {
            return writerKey;
        }

        var folder = Path.Combine(Path.GetTempPath(), $"kirnavel-bench-probe-{Environment.ProcessId}");
        var xml = Path.Combine(folder, "probe.xml");
        using (var art = ProceduralArt.Detailed(5000))
        {
            DataSetWriter.Write(xml, new[] { built[0], ProceduralArt.Target("extra0000", art) });
        }

        var hash = System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(Path.ChangeExtension(xml, ".dat")));
        Directory.Delete(folder, true);
        return writerKey = Convert.ToHexString(hash, 0, 12);
    }
}
