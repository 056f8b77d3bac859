using Kirnavel.App.Play;
using Kirnavel.ContentBuilder.Audio;

namespace Kirnavel.ContentBuilder.Products;

/// <summary>
/// One printed card: its target name (the base of its clip names and its dataset entry), its printed name,
/// its kind, what its art shows and the sound its action makes.
/// </summary>
public sealed record SampleCard(string TargetName, string WordKey, TargetTypes Kind, EffectKind Action)
{
    /// <summary>Units that walk get footsteps in the bundle.</summary>
    public bool Walks { get; init; }
}
