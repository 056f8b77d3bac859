namespace Kirnavel.App.Content;

/// <summary>The states of the family's own card set: being made, made with cards, made with none, or failed.</summary>
public enum MyCardsPhase
{
    Building,
    Ready,
    Empty,
    Failed,
}
