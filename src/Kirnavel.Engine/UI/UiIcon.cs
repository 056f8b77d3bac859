namespace Kirnavel.Engine.UI;

/// <summary>A simple vector icon drawn in the colour of the graphic, fitted into the rectangle's shorter side.</summary>
public class UiIcon : Graphic
{
    public IconShape Shape;

    /// <summary>Line thickness as a fraction of the icon size.</summary>
    public float Stroke = 0.1f;
}
