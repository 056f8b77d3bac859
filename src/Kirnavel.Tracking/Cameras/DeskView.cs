using OpenCvSharp;

namespace Kirnavel.Tracking.Cameras;

/// <summary>
/// What the virtual desk showed in one rendered frame: its camera, the hand over the desk if any, and the cards with their art (BGR pictures that
/// are never changed once on the desk), so a window can draw the same view again at its own resolution. A view
/// keeps its card pictures alive after the cards have moved on to new ones (painted, laid out again): whoever
/// holds it disposes it when done with it, and only then does the desk release the pictures no card shows any more.
/// </summary>
public sealed class DeskView : IDisposable
{
    private Action<DeskView>? release;

    internal DeskView(DeskCameraPose camera, IReadOnlyList<(DeskCard Info, Mat Art)> cards, DeskHand? hand, double brightness, Action<DeskView> release)
    {
        Camera = camera;
        Cards = cards;
        Hand = hand;
        Brightness = brightness;
        this.release = release;
    }

    public DeskCameraPose Camera { get; }

    public IReadOnlyList<(DeskCard Info, Mat Art)> Cards { get; }

    /// <summary>The hand held over the desk in this frame, or null.</summary>
    public DeskHand? Hand { get; }

    public double Brightness { get; }

    public void Dispose() => Interlocked.Exchange(ref release, null)?.Invoke(this);
}
