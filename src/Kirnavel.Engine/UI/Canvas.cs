using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>Root of a tree of interface elements; only enabled canvases are drawn and hit.</summary>
public class Canvas : Component
{
}
