namespace Kirnavel.ContentBuilder.Output;

/// <summary>
/// Rates card art and writes target datasets (the .xml and the .dat beside it). The tracking library owns the
/// format; the builder reaches it only through this.
/// </summary>
public interface ITargetDataSetOutput
{
    /// <summary>Names the writer and its format version; part of the stamps, so a new format rebuilds datasets.</summary>
    string Description { get; }

    CardRating Rate(CardImage card);

    void Write(string xmlPath, IReadOnlyList<CardImage> cards);
}
