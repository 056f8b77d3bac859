namespace Kirnavel.ContentBuilder.MyCards;

/// <summary>What a picture shows: a drawing on white paper (cut along its ink) or a photograph (cut by GrabCut).</summary>
public enum SubjectKind
{
    Drawing,
    Photo,
}
