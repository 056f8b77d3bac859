using Kirnavel.Tracking.DataSets;

namespace Kirnavel.Tracking.Tests.Fixtures;

/// <summary>Twelve look-alike cards sharing one frame, as the cards of a product do, written once per test class.</summary>
public sealed class LookAlikeSetFixture : IDisposable
{
    private readonly TempFolder folder = new();

    public LookAlikeSetFixture()
    {
        var xml = folder.File("lookalikes.xml");
        DataSetWriter.Write(xml, Enumerable.Range(0, 12).Select(i => ProceduralArt.Target($"card{i:D2}", ProceduralArt.Framed(600 + i, 91))));
        Targets = DataSetReader.TryRead(xml, out var error) ?? throw new InvalidOperationException(error);
    }

    public IReadOnlyList<ImageTarget> Targets { get; }

    public void Dispose() => folder.Dispose();
}
