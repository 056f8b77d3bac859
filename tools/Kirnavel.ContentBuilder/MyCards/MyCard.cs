using SkiaSharp;

namespace Kirnavel.ContentBuilder.MyCards;

/// <summary>A picture made into a card: its names, the printed card (as a picture and as PNG) and the figure that stands on it.</summary>
public sealed record MyCard(MyPicture Picture, SKBitmap Card, byte[] CardPng, MyFigure.Made Figure, SubjectKind Kind, int Stars) : IDisposable
{
    public string Name => Picture.CardName;

    public string TargetName => Picture.TargetName;

    public void Dispose() => Card.Dispose();
}
