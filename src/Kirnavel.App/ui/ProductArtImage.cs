using Kirnavel.Engine.Graphics;

namespace Kirnavel.App.UI;

/// <summary>A tile's picture: the first card's art when it is on disk, otherwise a generated emblem.</summary>
public sealed record ProductArtImage(Texture2D Texture, bool IsCardArt);
