using System.Numerics;
using Kirnavel.Engine.Graphics;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// The material of an inflated figure: its picture, lit so its roundness shows, and a back in the same colours a
/// little deeper and cooler, as the back of a painted wooden toy, so the back never reads as a second front.
/// </summary>
public static class InflatedMaterial
{
    public static readonly Vector4 BACK_TONE = new(0.78f, 0.76f, 0.86f, 1f);

    public static Material Make(string name, Texture2D picture, Vector4? colour = null) =>
        new(name) { MainTexture = picture, Color = colour ?? Vector4.One, BackColor = BACK_TONE };
}
