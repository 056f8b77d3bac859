using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>One visible interface element as it will be drawn: its rectangle and clip in canvas units, fade and tint.</summary>
public readonly record struct UiNode(
    SceneObject Object,
    RectTransform Rect,
    UiRect Bounds,
    UiRect Clip,
    float Alpha,
    Vector4 Tint,
    bool BlocksRaycasts);
