using Kirnavel.Tracking.DataSets;

namespace Kirnavel.Tracking.Cameras;

/// <summary>The virtual desk as a camera: every read renders what its camera sees now (a moving hand where it is at the time asked for), with the view it drew.</summary>
public sealed class VirtualDeskSource : ICameraSource
{
    private readonly CameraFramePool pool = new();

    public VirtualDeskSource(VirtualDesk? desk = null) => Desk = desk ?? new VirtualDesk();

    public VirtualDesk Desk { get; }

    public string Description => "virtual desk";

    public CameraIntrinsics Intrinsics => Desk.Intrinsics;

    public CameraFrame? Read(double time)
    {
        var pixels = pool.Rent();
        try
        {
            Desk.Render(pixels, time);
        }
        catch
        {
            pool.Return(pixels);
            throw;
        }

        // The frame owns its desk view from here: it keeps the card pictures the window draws it with.
        return new CameraFrame(pixels, Desk.Intrinsics, time, Desk.TakeLastView(), pool);
    }

    /// <summary>A rendered camera is always in focus.</summary>
    public bool SetFocusMode(FocusMode mode) => true;

    public void ShowTargets(IReadOnlyList<ImageTarget> targets) => Desk.ShowTargets(targets);

    public void Dispose()
    {
        Desk.Dispose();
        pool.Dispose();
    }
}
