using System.Numerics;
using Kirnavel.App.Core;
using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Behaviours;

/// <summary>Scales an augmented model from its recorded size by the shared zoom level.</summary>
public sealed class PinchZoomHelper : Component
{
    private const float MAX_SIZE_MULTIPLIER = 4f;

    /// <summary>Uniform scale d + d·4·zoom from the recorded scale's x, so level 1 is five times the model's size.</summary>
    public void DoSliderZoom(SceneObject augmentedObject, Vector3 defaultObjectScale)
    {
        float d = defaultObjectScale.X;
        float z = AppDefaults.ZOOM_VALUE;
        float s = d + (d * MAX_SIZE_MULTIPLIER) * z;
        augmentedObject.Transform.LocalScale = new Vector3(s, s, s);
    }
}
