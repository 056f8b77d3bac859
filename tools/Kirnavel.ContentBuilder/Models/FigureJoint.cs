using System.Numerics;
using Kirnavel.ContentBuilder.Art;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// A jointed part the clips move: its path under the body, its kind, which way it reaches from its pivot in the
/// card's plane (a unit vector), its side (−1 left, +1 right) and how it is turned at rest (the clips move it from there).
/// </summary>
public sealed record FigureJoint(string Path, FigurePart Kind, Vector3 Reach, int Side)
{
    public Quaternion Rest { get; init; } = Quaternion.Identity;

    /// <summary>The axis in the card's plane across its reach: turning about it swings the part's tip out of the plane, as a wing beats.</summary>
    public Vector3 FlapAxis => Across(Reach);

    /// <summary>Whether it hangs down from its pivot (an arm that can be thrown up) rather than standing out or up.</summary>
    public bool Hangs => Reach.Y < -0.5f;

    /// <summary>The axis in the card's plane across a reach.</summary>
    public static Vector3 Across(Vector3 reach) => new(-reach.Y, reach.X, 0);
}
