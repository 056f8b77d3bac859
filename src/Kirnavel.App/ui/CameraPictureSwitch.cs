using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Scene;
using Kirnavel.Tracking.Cameras;

namespace Kirnavel.App.UI;

/// <summary>Shows the live camera picture exactly while the screen it sits on (the camera screen) is shown.</summary>
public sealed class CameraPictureSwitch : Component
{
    protected override void OnEnabled() => SetVisible(true);

    protected override void OnDisabled() => SetVisible(false);

    private void SetVisible(bool visible)
    {
        if (World.GetService<CameraBackground>() is { } background)
        {
            background.Visible = visible;
        }
    }
}
