namespace Kirnavel.Tracking.DataSets;

/// <summary>How well a card's art will track: 0 to 5 stars and the measures behind them (each 0 to 1 but the count).</summary>
public sealed record TargetRating(string Name, int Stars, int StrongFeatures, double Spread, double Distinctiveness)
{
    public override string ToString() =>
        $"{Name}: {Stars} stars ({StrongFeatures} strong features, spread {Spread:0.00}, distinctiveness {Distinctiveness:0.00})";
}
