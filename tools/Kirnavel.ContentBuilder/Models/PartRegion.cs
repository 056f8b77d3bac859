using System.Numerics;
using Kirnavel.ContentBuilder.Art;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// One jointed part of a card's subject, in card pixels: its own pixels, where it meets the rest (its pivot, the
/// middle of that seam), the band of the rest's pixels it reaches into so it stays joined as it turns, its middle,
/// and whether it hangs from the head rather than the body.
/// </summary>
public sealed record PartRegion(FigurePart Kind, IReadOnlyList<int> Pixels, Vector2 Pivot, IReadOnlyList<int> Band, Vector2 Centroid, bool HangsFromHead);
