using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using Kirnavel.TestSupport;

namespace Kirnavel.Bench.Tracking;

/// <summary>A benchmark dataset of 12 cards, 10 x 14 cm: picture cards, and optionally three of them colouring pages.</summary>
internal sealed class BenchSet
{
    private BenchSet(string xmlPath, IReadOnlyList<ImageTarget> targets, int pictureCards)
    {
        PictureCards = pictureCards;
        XmlPath = xmlPath;
        Targets = targets;
    }

    public int PictureCards { get; }

    public string XmlPath { get; }

    public IReadOnlyList<ImageTarget> Targets { get; }

    public IEnumerable<ImageTarget> Pages => Targets.Where(t => t.Kind == TargetKind.LineArt);

    public IEnumerable<ImageTarget> Pictures => Targets.Where(t => t.Kind == TargetKind.Picture);

    /// <summary>A dataset from disk (a product's), to measure the tracker on real card art.</summary>
    public static BenchSet Load(string xmlPath, bool rewrite = false)
    {
        var full = Path.GetFullPath(xmlPath);
        var targets = DataSetReader.TryRead(full, out var error) ?? throw new InvalidOperationException(error);
        if (rewrite)
        {
            // The same cards written again by this build's writer, for a dataset made by an older one.
            var folder = Path.Combine(Path.GetTempPath(), $"kirnavel-bench-rewritten-{Environment.ProcessId}");
            Directory.CreateDirectory(folder);
            full = Path.Combine(folder, Path.GetFileName(full));
            DataSetWriter.Write(full, targets.Select(t => TargetArt.FromPng(t.Name, t.WidthMetres, t.HeightMetres, t.ArtPng)));
            targets = DataSetReader.TryRead(full, out error) ?? throw new InvalidOperationException(error);
        }

        return new BenchSet(full, targets, targets.Count(t => t.Kind == TargetKind.Picture));
    }

    public static BenchSet Create(bool withPages)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"kirnavel-bench-set-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var xml = Path.Combine(folder, withPages ? "mixed.xml" : "pictures.xml");
        int pictures = withPages ? 9 : 12;
        var arts = Enumerable.Range(0, pictures).Select(i => ProceduralArt.Target($"card{i:D2}", ProceduralArt.Detailed(100 + i)))
            .Concat(Enumerable.Range(0, 12 - pictures).Select(i => ProceduralArt.Target($"page{i}", ProceduralArt.ColouringPage(200 + i))))
            .ToList();
        DataSetWriter.Write(xml, arts);
        var targets = DataSetReader.TryRead(xml, out var error) ?? throw new InvalidOperationException(error);
        return new BenchSet(xml, targets, pictures);
    }

    /// <summary>A desk with every card of the set parked far away, ready to be placed.</summary>
    public VirtualDesk NewDesk(DeskSettings? settings = null)
    {
        var desk = new VirtualDesk(settings ?? new DeskSettings());
        desk.ShowTargets(Targets);
        Park(desk);
        return desk;
    }

    public void Park(VirtualDesk desk)
    {
        foreach (var card in desk.Cards)
        {
            desk.PlaceCard(card.Name, 1000, 1000, 0);
        }
    }

    /// <summary>Puts the camera at a distance from a desk point, pitched, looking at it.</summary>
    public static void LookAt(VirtualDesk desk, double x, double y, double distanceCm, double pitchDegrees, double yawDegrees = 0)
    {
        double t = pitchDegrees * Math.PI / 180, p = yawDegrees * Math.PI / 180;
        double back = distanceCm * Math.Sin(t);
        // The view direction's horizontal part points along the picture's up on the desk: (-sin yaw, cos yaw).
        desk.SetCamera(x + back * Math.Sin(p), y - back * Math.Cos(p), distanceCm * Math.Cos(t), pitchDegrees, yawDegrees);
    }
}
