/*
 * Flattens each outermost active canvas into a list of UiNode, parents before children. Collect
 * seeds Visit with the canvas rectangle at the origin, and Visit passes placement, clip, alpha,
 * tint and blocking down the recursion. UiEventSystem reads the lists from the end to find the
 * topmost element first.
 */
using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>
/// Walks canvases in drawing order: canvases by sort order (then scene order), elements depth first in child
/// order, so later elements lie on top. Inactive objects and objects without a rectangle are skipped with
/// their subtrees.
/// </summary>
public static class UiTree
{
    public static List<Canvas> Canvases(World world)
    {
        var list = new List<Canvas>();
        foreach (var root in world.Roots)
        {
            foreach (var canvas in root.GetComponentsInChildren<Canvas>())
            {
                // A canvas beneath another is left out because its subtree is walked with the
                // outer one; listing it would collect those elements twice.
                if (canvas.IsActiveAndEnabled && canvas.SceneObject.Parent?.GetComponentInParent<Canvas>() == null)
                {
                    list.Add(canvas);
                }
            }
        }

        // Stable: canvases of equal order keep scene order.
        return list.Select((c, i) => (c, i)).OrderBy(p => p.c.SortOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
    }

    /// <summary>
    /// Appends without clearing, so a caller reusing the list empties it first.
    /// </summary>
    public static void Collect(Canvas canvas, List<UiNode> into)
    {
        if (canvas.Rect is not { } rootRect)
        {
            return;
        }

        var size = rootRect.Size;
        var full = new UiRect(0, 0, size.X, size.Y);
        Visit(canvas.SceneObject, rootRect, (0f, 0f, size.X, size.Y), size.Y, full, 1f, Vector4.One, true, into);
    }

    public static List<UiNode> Collect(Canvas canvas)
    {
        var list = new List<UiNode>();
        Collect(canvas, list);
        return list;
    }

    private static void Visit(SceneObject obj, RectTransform rect, (float X, float Y, float W, float H) yUp, float canvasHeight,
        UiRect clip, float alpha, Vector4 tint, bool blocks, List<UiNode> into)
    {
        if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
        {
            alpha *= group.Alpha;
            // Once a group stops blocking, no descendant can turn it back on; alpha likewise only
            // accumulates, 0.5 inside 0.5 giving 0.25.
            blocks &= group.BlocksRaycasts;
        }

        if (obj.GetComponent<Selectable>() is { IsActiveAndEnabled: true } selectable)
        {
            tint *= selectable.StateColor;
        }

        // Layout runs y up, UiRect y down: at canvas height 1080, a bottom of 100 and height of 50
        // give a top of 930.
        var bounds = new UiRect(yUp.X, canvasHeight - (yUp.Y + yUp.H), yUp.W, yUp.H);
        into.Add(new UiNode(obj, rect, bounds, clip, alpha, tint, blocks));
        // An invisible subtree that still blocks raycasts must stay listed, or hit tests would
        // miss it.
        if (alpha <= 0.001f && !blocks)
        {
            return;
        }

        // The mask limits only descendants; its own node was added with the inherited clip.
        var childClip = obj.GetComponent<RectMask>() is { IsActiveAndEnabled: true } ? clip.Intersect(bounds) : clip;
        foreach (var child in obj.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<RectTransform>() is not { } childRect)
            {
                continue;
            }

            Visit(child, childRect, ChildRect(childRect, yUp), canvasHeight, childClip, alpha, tint, blocks, into);
        }
    }

    /// <summary>The same placement rule as <see cref="RectTransform.GetRectYUp"/>, from the parent's rectangle already known.</summary>
    private static (float, float, float, float) ChildRect(RectTransform r, (float X, float Y, float W, float H) p)
    {
        // Anchors take a share of the parent and SizeDelta adds to it: parent width 200, anchors 0
        // to 1 and SizeDelta -20 give 180.
        float w = p.W * (r.AnchorMax.X - r.AnchorMin.X) + r.SizeDelta.X;
        float h = p.H * (r.AnchorMax.Y - r.AnchorMin.Y) + r.SizeDelta.Y;
        float ax0 = p.X + r.AnchorMin.X * p.W, ax1 = p.X + r.AnchorMax.X * p.W;
        float ay0 = p.Y + r.AnchorMin.Y * p.H, ay1 = p.Y + r.AnchorMax.Y * p.H;
        // The pivot point sits between the anchors, shifted by AnchoredPosition; subtracting the
        // pivot's share of the size then gives the lower left corner. With parent X 0, pivot 0.5
        // and no shift, that 180 wide child has px = 100 and starts at 10.
        float px = ax0 + (ax1 - ax0) * r.Pivot.X + r.AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * r.Pivot.Y + r.AnchoredPosition.Y;
        return (px - r.Pivot.X * w, py - r.Pivot.Y * h, w, h);
    }
}
