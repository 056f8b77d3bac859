namespace Kirnavel.ContentBuilder.Products;

/// <summary>
/// What the builder makes for one catalogue product: its cards, whether they are colouring pages, its game view,
/// the key of its background loops and their music.
/// </summary>
public sealed record SampleProduct(
    string ProductName,
    string ViewName,
    string SoundKey,
    bool IsColouring,
    MusicStyle Music,
    IReadOnlyList<SampleCard> Cards)
{
    public string TitleKey => "title." + ProductName;
}
