/*
 * Creates interface objects through one path: Rect makes the scene object, attaches it to its
 * parent and gives it a rectangle, and the other helpers add their component on top of that. Each
 * helper returns the component it added or the rectangle, so layouts can go on to change anchors,
 * outlines or listeners. IconButton combines a Panel, a Button and an Icon.
 */
using System.Numerics;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.UI;

/// <summary>Builds the interface's scene objects in code, as a layout editor would: rectangles, panels, labels and buttons.</summary>
public static class UIBuilder
{
    /// <summary>A child with a rectangle anchored at the parent's centre (positions are offsets from it, y up).</summary>
    public static RectTransform Rect(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(w, h);
        return rect;
    }

    public static RectTransform Stretch(SceneObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        // The zero position and size are only a start; the stretch call then sets the rectangle
        // from the four margins.
        var rect = Rect(parent, name, 0, 0, 0, 0);
        rect.Stretch(left, bottom, right, top);
        return rect;
    }

    public static Image Panel(SceneObject parent, string name, float x, float y, float w, float h, Vector4 color, float radius, float shadow = 0f)
    {
        var image = Rect(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.ShadowOffset = shadow;
        return image;
    }

    public static Label Text(SceneObject parent, string name, float x, float y, float w, float h, string text, float size,
        Vector4 color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Rect(parent, name, x, y, w, h).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        // The minimum never exceeds the requested size: a size of 46 gives 22, a size of 18 gives
        // 18.
        label.MinFontSize = MathF.Min(size, 22f);
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>
    /// The icon is square and sits at its parent's centre; a caller that wants it elsewhere moves
    /// its rectangle afterwards.
    /// </summary>
    public static UiIcon Icon(SceneObject parent, IconShape shape, float size, Vector4 color, string name = "Icon")
    {
        var icon = Rect(parent, name, 0, 0, size, size).SceneObject.AddComponent<UiIcon>();
        icon.Shape = shape;
        icon.Color = color;
        return icon;
    }

    /// <summary>A round (or, with a radius below half the height, rounded) button with a centred icon.</summary>
    public static Button IconButton(SceneObject parent, string name, float x, float y, float w, float h, Vector4 color,
        IconShape shape, Vector4 iconColor, float? radius = null, float iconScale = 0.55f)
    {
        // Without a radius, half the shorter side is used: 110 by 110 gives 55, a full circle, and
        // 280 by 130 gives 65, a pill.
        var background = Panel(parent, name, x, y, w, h, color, radius ?? MathF.Min(w, h) / 2f, shadow: 6f);
        background.OutlineWidth = 0f;
        var button = background.SceneObject.AddComponent<Button>();
        // The icon scales with the shorter side, so it fits wide buttons too: 110 * 0.55 is 60.5
        // units. It is a child of the background and moves with it.
        Icon(background.SceneObject, shape, MathF.Min(w, h) * iconScale, iconColor);
        return button;
    }
}
