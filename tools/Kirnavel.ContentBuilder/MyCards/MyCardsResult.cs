namespace Kirnavel.ContentBuilder.MyCards;

/// <summary>
/// What a build of the folder made: the cards' names, the pictures left out with their reasons, whether anything
/// changed since the last build, and how long it took.
/// </summary>
public sealed record MyCardsResult(IReadOnlyList<string> Cards, IReadOnlyList<PictureRefusal> Refused, bool Changed, TimeSpan Took)
{
    public bool HasProduct => Cards.Count > 0;
}
