using System.Numerics;
using Kirnavel.ContentBuilder.Art;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>A jointed part the clips move: its path under the body, its kind, the axis in the card's plane it flaps about, and its side (−1 left, +1 right).</summary>
public sealed record FigureJoint(string Path, FigurePart Kind, Vector3 Axis, int Side);
