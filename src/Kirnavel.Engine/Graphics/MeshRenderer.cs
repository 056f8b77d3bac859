using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Graphics;

/// <summary>Draws a mesh with a material at its object's world transform while enabled and active.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;

    public Material? Material;
}
