using System.Numerics;

namespace Kirnavel.Engine.UI;

/// <summary>The topmost interface element under a point: the element, its canvas and the point in canvas units.</summary>
public readonly record struct UiHit(UiNode Node, Canvas Canvas, Vector2 CanvasPoint, IPointerHandler? Handler);
