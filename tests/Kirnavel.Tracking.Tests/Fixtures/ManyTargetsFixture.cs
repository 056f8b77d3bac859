using Kirnavel.Tracking.DataSets;

namespace Kirnavel.Tracking.Tests.Fixtures;

/// <summary>
/// Two datasets written once per test class: 150 generated targets (the first 24 look-alikes sharing one frame, the
/// rest detailed cards), and the first 12 of them alone, so the same cards can be searched for among many and few.
/// </summary>
public sealed class ManyTargetsFixture : IDisposable
{
    public const int LookAlikes = 24;
    private readonly TempFolder folder = new();

    public ManyTargetsFixture()
    {
        var arts = Enumerable.Range(0, 150)
            .Select(i => ProceduralArt.Target($"card{i:D3}", i < LookAlikes ? ProceduralArt.Framed(600 + i, 91) : ProceduralArt.Detailed(700 + i)))
            .ToList();
        Many = Write("many.xml", arts);
        Twelve = Write("twelve.xml", arts.Take(12));
    }

    public IReadOnlyList<ImageTarget> Many { get; }

    public IReadOnlyList<ImageTarget> Twelve { get; }

    private IReadOnlyList<ImageTarget> Write(string name, IEnumerable<TargetArt> arts)
    {
        var xml = folder.File(name);
        DataSetWriter.Write(xml, arts);
        return DataSetReader.TryRead(xml, out var error) ?? throw new InvalidOperationException(error);
    }

    public void Dispose() => folder.Dispose();
}
