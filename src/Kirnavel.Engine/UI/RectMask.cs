using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>Clips the drawing and hit testing of its object's descendants to the object's rectangle.</summary>
public class RectMask : Component
{
}
