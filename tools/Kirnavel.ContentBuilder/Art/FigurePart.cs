namespace Kirnavel.ContentBuilder.Art;

/// <summary>Which part of a figure a stroke of a subject belongs to; the figure maker makes each its own jointed part.</summary>
public enum FigurePart : byte
{
    Body,
    Head,
    Tail,
    Wing,
    Arm,
    Ear,
    Fin,
}
