using Kirnavel.App.Core;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.UI;

/// <summary>Keeps the loading ring moving, so a long wait never looks like a frozen screen.</summary>
public sealed class LoadingSpinner : BaseElement
{
    public float CycleSeconds = 1.4f;

    protected override void OnUpdate()
    {
        if (SceneObject.GetComponent<Image>() is { } ring)
        {
            float t = World.Clock.Time / CycleSeconds % 1f;
            ring.FillAmount = t < 0.5f ? t * 2f : 1f - (t - 0.5f) * 2f;
        }
    }
}
