using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>
/// The rectangle of an interface element, in canvas units, placed relative to its parent's rectangle.
/// Anchors are fractions of the parent (0,0 bottom left, 1,1 top right); the Pivot is a fraction of the element
/// itself; <see cref="AnchoredPosition"/> is the offset of the Pivot from the anchor point, y up; where the
/// anchors are apart, <see cref="SizeDelta"/> is added to the anchored span. An element without a parent
/// rectangle (a canvas root) is <see cref="SizeDelta"/> big with its bottom left at the canvas origin.
/// </summary>
public class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition;

    public Vector2 SizeDelta = new(100, 100);

    public RectTransform? ParentRect => SceneObject.Parent?.GetComponent<RectTransform>();

    /// <summary>Width of the element in canvas units.</summary>
    public float Width => Size.X;

    /// <summary>Height of the element in canvas units.</summary>
    public float Height => Size.Y;

    public Vector2 Size
    {
        get
        {
            if (ParentRect is not { } parent)
            {
                return SizeDelta;
            }

            var p = parent.Size;
            return new Vector2(p.X * (AnchorMax.X - AnchorMin.X), p.Y * (AnchorMax.Y - AnchorMin.Y)) + SizeDelta;
        }
    }

    /// <summary>Anchors both at one point of the parent (SizeDelta is then the size).</summary>
    public RectTransform Anchor(float x, float y)
    {
        AnchorMin = AnchorMax = new Vector2(x, y);
        return this;
    }

    /// <summary>Stretches over the parent, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>The element's rectangle in the canvas, y up from the canvas's bottom left: (xMin, yMin, width, height).</summary>
    public (float XMin, float YMin, float W, float H) GetRectYUp()
    {
        var size = Size;
        if (ParentRect is not { } parent)
        {
            return (0f, 0f, size.X, size.Y);
        }

        var (px, py, pw, ph) = parent.GetRectYUp();
        float ax0 = px + AnchorMin.X * pw, ax1 = px + AnchorMax.X * pw;
        float ay0 = py + AnchorMin.Y * ph, ay1 = py + AnchorMax.Y * ph;
        float pivotX = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float pivotY = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        return (pivotX - Pivot.X * size.X, pivotY - Pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The element's rectangle in canvas units, origin top left, y down (how it is drawn and hit).</summary>
    public UiRect GetCanvasRect()
    {
        var (x, y, w, h) = GetRectYUp();
        float canvasHeight = RootRect().Size.Y;
        return new UiRect(x, canvasHeight - (y + h), w, h);
    }

    private RectTransform RootRect()
    {
        var root = this;
        while (root.ParentRect is { } parent)
        {
            root = parent;
        }

        return root;
    }
}
