namespace Kirnavel.ContentBuilder.Products;

/// <summary>How a product's background loop sounds: key, tempo, and the timbre of its lead voice.</summary>
public sealed record MusicStyle(int RootMidi, int Tempo, bool Minor, MusicVoice Lead, int Seed);
