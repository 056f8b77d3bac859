using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>Fades a whole subtree and can make it ignore the pointer.</summary>
public class CanvasGroup : Component
{
    public float Alpha = 1f;

    public bool BlocksRaycasts = true;
}
