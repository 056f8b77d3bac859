namespace Kirnavel.ContentBuilder.Output;

/// <summary>A card's art as it goes into a target dataset: its target name, printed size and PNG.</summary>
public sealed record CardImage(string Name, float WidthMetres, float HeightMetres, byte[] Png);
