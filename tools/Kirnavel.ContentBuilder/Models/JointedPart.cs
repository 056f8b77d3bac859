using System.Numerics;
using Kirnavel.ContentBuilder.Art;
using Kirnavel.Engine.Graphics;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// A jointed part other than a leg: its mesh around its pivot, the pivot's place on the body (or on the part it
/// hangs from, <paramref name="Parent"/>), which way it reaches from its pivot in the card's plane (a unit vector),
/// the side it is on (−1 left, +1 right) and how it is turned at rest.
/// </summary>
public sealed record JointedPart(string Name, FigurePart Kind, Mesh Mesh, Vector3 Pivot, Vector3 Reach, int Side, string? Parent, Quaternion Rest);
