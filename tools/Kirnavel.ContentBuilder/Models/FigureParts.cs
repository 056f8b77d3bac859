using System.Numerics;
using Kirnavel.Engine.Graphics;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>One figure's meshes with their materials, standing on its origin (+y up, front toward +z), and its bounds.</summary>
public sealed record FigureParts(IReadOnlyList<(string Name, Mesh Mesh, Material Material)> Parts, Vector3 BoundsMin, Vector3 BoundsMax)
{
    public float Height => BoundsMax.Y - BoundsMin.Y;

    /// <summary>The first part: the figure itself (the others are its face and feet).</summary>
    public (string Name, Mesh Mesh, Material Material) Main => Parts[0];
}
