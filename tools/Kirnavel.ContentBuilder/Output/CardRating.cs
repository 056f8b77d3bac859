namespace Kirnavel.ContentBuilder.Output;

/// <summary>How well the tracker will find a card: 0 to 5 stars, with the measures behind them.</summary>
public sealed record CardRating(string Name, int Stars, string Details);
