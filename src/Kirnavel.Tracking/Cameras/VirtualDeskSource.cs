using OpenCvSharp;

namespace Kirnavel.Tracking.Cameras;

/// <summary>The virtual desk as a camera: every read renders what its camera sees now.</summary>
public sealed class VirtualDeskSource : ICameraSource
{
    public VirtualDeskSource(VirtualDesk? desk = null) => Desk = desk ?? new VirtualDesk();

    public VirtualDesk Desk { get; }

    public string Description => "virtual desk";

    public CameraIntrinsics Intrinsics => Desk.Intrinsics;

    public bool Read(Mat frame)
    {
        Desk.Render(frame);
        return true;
    }

    /// <summary>A rendered camera is always in focus.</summary>
    public bool SetFocusMode(FocusMode mode) => true;

    public void Dispose() => Desk.Dispose();
}
