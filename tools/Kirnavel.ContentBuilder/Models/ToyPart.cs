using System.Numerics;
using Kirnavel.Engine.Graphics;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>One part of a toy model: its own object under the model's "Body", at <see cref="At"/>, so clips can turn it on its spot (a wheel on its axle).</summary>
public sealed record ToyPart(string Name, Mesh Mesh, Material Material, Vector3 At);
