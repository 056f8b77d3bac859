using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tests.Fixtures;

/// <summary>
/// Renders a sequence of virtual-desk frames into a folder of pictures, one shot per frame, so the tracker can be
/// run over it through a file source exactly like over recorded footage. Also keeps where each card really was.
/// </summary>
public sealed class DeskFilm : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly VirtualDesk desk;
    private int frames;

    public DeskFilm(IEnumerable<ImageTarget> targets, DeskSettings? settings = null)
    {
        desk = new VirtualDesk(settings ?? new DeskSettings { Seed = 3 });
        desk.ShowTargets(targets);
        foreach (var card in desk.Cards)
        {
            // Far off to the side until a shot puts it somewhere.
            desk.PlaceCard(card.Name, 500, 500, 0);
        }
    }

    public VirtualDesk Desk => desk;

    public string Folder => folder.Path;

    public int FrameCount => frames;

    /// <summary>Ground truth: the card corners in pixels per frame (null when the card is not on screen).</summary>
    public List<Dictionary<string, Point2f[]?>> Truth { get; } = new();

    /// <summary>Renders a number of identical frames of the desk as it is now.</summary>
    public DeskFilm Shoot(int count = 1)
    {
        using var frame = new Mat();
        for (int i = 0; i < count; i++)
        {
            desk.Render(frame);
            Cv2.ImWrite(System.IO.Path.Combine(folder.Path, $"{frames:D4}.png"), frame);
            Truth.Add(desk.Cards.ToDictionary(c => c.Name, c => desk.ProjectCardCorners(c.Name)));
            frames++;
        }

        return this;
    }

    public void Dispose()
    {
        desk.Dispose();
        folder.Dispose();
    }
}
