namespace Kirnavel.ContentBuilder.MyCards;

/// <summary>A file of the folder that makes no card, and why, in words a parent can act on.</summary>
public sealed record PictureRefusal(string FileName, string Reason)
{
    public override string ToString() => $"{FileName}: {Reason}";
}
