namespace Kirnavel.Tracking.Cameras;

/// <summary>A card lying on the virtual desk: centre in desk centimetres, turned counter-clockwise by an angle, its printed size.</summary>
public readonly record struct DeskCard(string Name, double X, double Y, double AngleDegrees, double WidthCm, double HeightCm);
