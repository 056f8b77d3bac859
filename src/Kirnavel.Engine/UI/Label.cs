using System.Numerics;

namespace Kirnavel.Engine.UI;

/// <summary>
/// A line or block of Unicode text drawn inside its rectangle. With <see cref="Wrap"/> the text breaks at spaces
/// to the rectangle's width; when it still does not fit, the renderer shrinks it down to <see cref="MinFontSize"/>.
/// </summary>
public class Label : Graphic
{
    public string Text = "";

    public float FontSize = 40f;

    /// <summary>Smallest size the text may be shrunk to so it fits its rectangle; equal to FontSize for no shrinking.</summary>
    public float MinFontSize = 20f;

    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    public bool Wrap = true;

    public bool Bold;

    /// <summary>Extra space between lines, as a fraction of the font size.</summary>
    public float LineSpacing = 0.15f;

    public Label()
    {
        Color = new Vector4(0.2f, 0.2f, 0.25f, 1f);
    }
}
