using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>Something the renderer draws inside its object's rectangle. A raycast target stops pointer presses.</summary>
public abstract class Graphic : Component
{
    /// <summary>RGBA, each 0 to 1.</summary>
    public Vector4 Color = Vector4.One;

    /// <summary>Whether a press on this graphic counts as a press on the interface (and not on the scene behind it).</summary>
    public bool RaycastTarget;

    public RectTransform? Rect => SceneObject.GetComponent<RectTransform>();
}
