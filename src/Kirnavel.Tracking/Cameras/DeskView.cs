using OpenCvSharp;

namespace Kirnavel.Tracking.Cameras;

/// <summary>
/// What the virtual desk showed in one rendered frame: its camera and the cards with their art (BGR pictures that
/// are never changed once on the desk), so a window can draw the same view again at its own resolution.
/// </summary>
public sealed record DeskView(DeskCameraPose Camera, IReadOnlyList<(DeskCard Info, Mat Art)> Cards, double Brightness);
