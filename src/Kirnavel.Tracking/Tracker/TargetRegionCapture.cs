using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// Renders the tracked card's region of the camera picture, rectified to the card, into its render camera's
/// target texture: how a colouring page's model comes to wear the child's colours. Sits below the target's object;
/// the texture is handed out only once it holds a picture, so the model never shows an empty one.
/// </summary>
public sealed class TargetRegionCapture : Component
{
    public int TextureSize = 512;

    private Texture2D? texture;
    private TrackingEngine? engine;

    protected override void OnEnabled()
    {
        engine = World.GetService<TrackingEngine>();
        var trackable = SceneObject.GetComponentInParent<ImageTargetTrackable>();
        if (engine == null || trackable == null)
        {
            return;
        }

        texture ??= new Texture2D(trackable.TargetName + "_capture", TextureSize, TextureSize);
        engine.CaptureTargetRegion(trackable.TargetName, texture);
    }

    protected override void OnUpdate()
    {
        if (texture is { Version: > 0 } && SceneObject.GetComponent<RenderCamera>() is { TargetTexture: null } camera)
        {
            camera.TargetTexture = texture;
        }
    }

    protected override void OnDisabled()
    {
        if (texture != null)
        {
            engine?.StopCapturingTargetRegion(texture);
        }
    }
}
