namespace Kirnavel.ContentBuilder.Models;

/// <summary>How an outline is inflated into a solid.</summary>
/// <param name="Roundness">Half-thickness over the distance a circle of the part's local width would give: 1 makes a
/// long strip round in section, more makes it fatter, less flatter.</param>
/// <param name="EdgePixels">The longest triangle edge on the surface, in picture pixels: smaller is smoother and heavier.</param>
/// <param name="TraceStep">Pixels between mask samples when a mask is traced.</param>
/// <param name="MinimumAreaPixels">Traced pieces and holes smaller than this (square pixels) are dropped as crumbs.</param>
/// <param name="RimInkPixels">How wide a drawn outline runs along the picture's edge: the surface takes it in a band
/// a quarter as wide, so the steep sides show the figure's colours, not a smear of ink; 0 maps every point straight.</param>
public sealed record InflationSettings(float Roundness = 1f, float EdgePixels = 14f, float TraceStep = 3f, float MinimumAreaPixels = 150f, float RimInkPixels = 0f)
{
    public static readonly InflationSettings Default = new();
}
