namespace Kirnavel.ContentBuilder.MyCards;

/// <summary>One accepted picture of the folder: its file, the card's name (the file name) and the target's id.</summary>
public sealed record MyPicture(string Path, string CardName, string TargetName);
