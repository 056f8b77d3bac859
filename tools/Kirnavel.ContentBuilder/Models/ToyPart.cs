using System.Numerics;
using Kirnavel.Engine.Graphics;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// One part of a toy model: its own object under the model's "Body", at <see cref="At"/>, so clips can turn it on its
/// spot (a wheel on its axle). A name "Parent/Child" puts it under an earlier part.
/// </summary>
public sealed record ToyPart(string Name, Mesh Mesh, Material Material, Vector3 At)
{
    /// <summary>The part object's own turn (a side outline made in the x-y plane, turned to lie along the vehicle).</summary>
    public Quaternion Turn { get; init; } = Quaternion.Identity;
}
