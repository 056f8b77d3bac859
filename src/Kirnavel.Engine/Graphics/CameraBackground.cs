namespace Kirnavel.Engine.Graphics;

/// <summary>
/// The live camera picture drawn behind the 3D scene. The camera source's system writes each new frame here
/// (and the intrinsics into the main <see cref="Camera"/>); the renderer draws it scaled to cover the screen.
/// Registered as a world service.
/// </summary>
public sealed class CameraBackground
{
    public Texture2D? Frame { get; set; }

    /// <summary>Off while no product is played, so the interface screens show no camera picture.</summary>
    public bool Visible { get; set; }
}
