using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>The rectangle of an interface element in canvas units: size and anchored position.</summary>
public class RectTransform : Component
{
    public Vector2 anchoredPosition;

    public Vector2 sizeDelta = new(100, 100);
}
