using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>
/// The rectangle of an interface element, in canvas units, placed relative to its parent's rectangle.
/// Anchors are fractions of the parent (0,0 bottom left, 1,1 top right); the pivot is a fraction of the element
/// itself; <see cref="anchoredPosition"/> is the offset of the pivot from the anchor point, y up; where the
/// anchors are apart, <see cref="sizeDelta"/> is added to the anchored span. An element without a parent
/// rectangle (a canvas root) is <see cref="sizeDelta"/> big with its bottom left at the canvas origin.
/// </summary>
public class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);

    public Vector2 anchorMax = new(0.5f, 0.5f);

    public Vector2 pivot = new(0.5f, 0.5f);

    public Vector2 anchoredPosition;

    public Vector2 sizeDelta = new(100, 100);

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
                return sizeDelta;
            }

            var p = parent.Size;
            return new Vector2(p.X * (anchorMax.X - anchorMin.X), p.Y * (anchorMax.Y - anchorMin.Y)) + sizeDelta;
        }
    }

    /// <summary>Anchors both at one point of the parent (sizeDelta is then the size).</summary>
    public RectTransform Anchor(float x, float y)
    {
        anchorMin = anchorMax = new Vector2(x, y);
        return this;
    }

    /// <summary>Stretches over the parent, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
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
        float ax0 = px + anchorMin.X * pw, ax1 = px + anchorMax.X * pw;
        float ay0 = py + anchorMin.Y * ph, ay1 = py + anchorMax.Y * ph;
        float pivotX = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        float pivotY = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        return (pivotX - pivot.X * size.X, pivotY - pivot.Y * size.Y, size.X, size.Y);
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
