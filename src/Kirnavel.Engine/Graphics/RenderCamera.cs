using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Graphics;

/// <summary>A camera whose picture goes into a texture instead of the screen; whoever renders it fills <see cref="TargetTexture"/>.</summary>
public sealed class RenderCamera : Component
{
    public Texture2D? TargetTexture { get; set; }
}
