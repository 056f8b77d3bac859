namespace Kirnavel.ContentBuilder.Products;

/// <summary>Lead timbres of the background loops.</summary>
public enum MusicVoice
{
    Marimba,
    Flute,
    Bells,
    Pluck,
    Organ,
}
