using Kirnavel.Tracking.DataSets;

namespace Kirnavel.Tracking.Tests.Fixtures;

/// <summary>
/// A dataset of procedural cards written once per test class: four picture cards and one colouring page, each
/// 10 cm wide. Writing computes every card's features, so classes share it rather than each test.
/// </summary>
public sealed class CardSetFixture : IDisposable
{
    public static readonly string[] Names = { "fox", "owl", "bear", "frog", "page" };
    private readonly TempFolder folder = new();

    public CardSetFixture()
    {
        XmlPath = folder.File("cards.xml");
        var arts = Names.Select((name, i) => ProceduralArt.Target(name, name == "page" ? ProceduralArt.ColouringPage(40 + i) : ProceduralArt.Detailed(10 + i))).ToList();
        DataSetWriter.Write(XmlPath, arts);
        Targets = DataSetReader.TryRead(XmlPath, out var error) ?? throw new InvalidOperationException(error);
    }

    public string XmlPath { get; }

    public IReadOnlyList<ImageTarget> Targets { get; }

    public string Folder => folder.Path;

    public void Dispose() => folder.Dispose();
}
