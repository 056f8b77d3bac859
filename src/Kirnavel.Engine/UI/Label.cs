using System.Numerics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>A line or block of Unicode text drawn inside its rectangle.</summary>
public class Label : Component
{
    public string Text = "";

    public float FontSize = 40f;

    /// <summary>RGBA, each 0 to 1.</summary>
    public Vector4 Color = new(0.2f, 0.2f, 0.25f, 1f);
}
