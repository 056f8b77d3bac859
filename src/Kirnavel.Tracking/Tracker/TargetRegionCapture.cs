using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Scene;
using Kirnavel.Tracking.Cameras;

namespace Kirnavel.Tracking.Tracker;

/// <summary>
/// Renders the tracked card's region of the camera picture, rectified to the card, into its render camera's
/// target texture: how a colouring page's model comes to wear the child's colours. Sits below the target's object
/// and reads only the frame the <see cref="CameraBackground"/> shows, once for each new frame in which the card is
/// seen; the texture is handed out only once it holds a picture, so the model never shows an empty one.
/// </summary>
public sealed class TargetRegionCapture : Component
{
    public int TextureSize = 512;

    private TargetRegionPicture? picture;
    private Texture2D? texture;
    private ImageTargetTrackable? trackable;
    private long framesSeen = -1;

    /// <summary>The captured picture (empty until the card is first seen).</summary>
    public Texture2D? Texture => texture;

    protected override void OnEnabled() => trackable = SceneObject.GetComponentInParent<ImageTargetTrackable>();

    protected override void OnUpdate()
    {
        if (trackable == null)
        {
            return;
        }

        texture ??= new Texture2D(trackable.TargetName + "_capture", TextureSize, TextureSize);
        if (World.GetService<CameraBackground>() is { Frame: { } frame } background && background.FramesShown != framesSeen)
        {
            framesSeen = background.FramesShown;
            // Only a card seen in this very frame: a held or kept pose would copy whatever is there now.
            if (trackable.Status is TrackingStatus.Detected or TrackingStatus.Tracked && trackable.LastObservation is { } seen && seen.Name == trackable.TargetName)
            {
                picture ??= new TargetRegionPicture();
                picture.Capture(frame, seen, texture);
            }
        }

        if (texture.Version > 0 && SceneObject.GetComponent<RenderCamera>() is { TargetTexture: null } camera)
        {
            camera.TargetTexture = texture;
        }
    }

    protected override void OnDestroyed()
    {
        picture?.Dispose();
        // The window lets go of its GPU copy at once instead of after it has gone unused for a while.
        texture?.MarkDestroyed();
    }
}
