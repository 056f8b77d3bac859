namespace Kirnavel.App.Content;

/// <summary>
/// Where the family's own cards stand: building (with its share done), ready with some cards, or without any;
/// what was left out and why; and the build number, which grows whenever a build made different cards.
/// </summary>
public sealed record MyCardsStatus(
    MyCardsPhase Phase,
    double Progress,
    string Activity,
    IReadOnlyList<string> Cards,
    IReadOnlyList<string> Refused,
    int BuildNumber,
    string Folder,
    string? SheetPath,
    string? FirstCardPath)
{
    public static MyCardsStatus Waiting(string folder) =>
        new(MyCardsPhase.Building, 0, "", Array.Empty<string>(), Array.Empty<string>(), 0, folder, null, null);
}
