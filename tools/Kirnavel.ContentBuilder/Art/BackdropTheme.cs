namespace Kirnavel.ContentBuilder.Art;

/// <summary>The settings a card's backdrop can show.</summary>
public enum BackdropTheme
{
    Meadow,
    Snow,
    Cosmos,
    Sunset,
}
