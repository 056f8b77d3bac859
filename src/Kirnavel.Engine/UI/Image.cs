using System.Numerics;
using Kirnavel.Engine.Graphics;

namespace Kirnavel.Engine.UI;

/// <summary>
/// A filled rectangle: a colour, optionally a texture tinted by it, rounded corners, an outline, and a fill amount
/// that shows only part of it (progress bars and rings).
/// </summary>
public class Image : Graphic
{
    public Texture2D? Texture;

    /// <summary>Corner radius in canvas units; half the shorter side or more makes a pill or a circle.</summary>
    public float CornerRadius;

    public ImageFillMethod FillMethod = ImageFillMethod.None;

    private float fillAmount = 1f;

    /// <summary>Fraction shown, 0 to 1 (clamped).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>For a radial fill: 0 fills the whole disc, a positive width draws a ring that thick.</summary>
    public float RingWidth;

    /// <summary>Colour of the part a fill leaves out (a progress ring's track); transparent draws nothing there.</summary>
    public Vector4 TrackColor = Vector4.Zero;

    public float OutlineWidth;

    public Vector4 OutlineColor = new(0f, 0f, 0f, 0.15f);

    /// <summary>A soft shadow under the shape, offset down by this many canvas units (0 for none).</summary>
    public float ShadowOffset;

    /// <summary>Keep the texture's aspect ratio, fitted inside the rectangle.</summary>
    public bool PreserveAspect;
}
