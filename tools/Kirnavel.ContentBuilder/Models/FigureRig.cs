using Kirnavel.ContentBuilder.Art;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// What a figure's own animations need to know of it: its legs (child names under the body, and which step each
/// takes), its other jointed parts (head, tail, wings, arms, ears, fins), which way a side view looks (−1 left, +1
/// right, 0 out of the card), whether it keeps still at rest, whether its view drives "HasDescription", and whether
/// it has a description panel to show.
/// </summary>
public sealed record FigureRig(IReadOnlyList<(string Name, int Step)> Legs, int Facing, bool Still, bool HasDescriptionParameter, bool DescriptionPanel)
{
    public static readonly FigureRig Plain = new(Array.Empty<(string, int)>(), 0, false, false, false);

    public IReadOnlyList<FigureJoint> Joints { get; init; } = Array.Empty<FigureJoint>();

    /// <summary>The head's path under the body, or null.</summary>
    public string? Head => Joints.FirstOrDefault(j => j.Kind == FigurePart.Head)?.Path;
}
