using System.Numerics;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// Where a picture's pixels go in a model: the pixel <see cref="Origin"/> lands on the model's (0, 0), x runs right,
/// y runs up (pictures run down), <see cref="MetresPerPixel"/> apart.
/// </summary>
public readonly record struct PixelPlacement(Vector2 Origin, float MetresPerPixel)
{
    public Vector2 Place(Vector2 pixel) => new((pixel.X - Origin.X) * MetresPerPixel, (Origin.Y - pixel.Y) * MetresPerPixel);

    public Vector2 PixelOf(Vector2 placed) => new(Origin.X + placed.X / MetresPerPixel, Origin.Y - placed.Y / MetresPerPixel);
}
