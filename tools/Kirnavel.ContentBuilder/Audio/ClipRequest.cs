namespace Kirnavel.ContentBuilder.Audio;

/// <summary>
/// One sound clip of a bundle: its asset name and how it is made. Speech comes first when both are given;
/// an effect or a loop alone has no speech; <see cref="LoopVariant"/> set means a background loop.
/// </summary>
public sealed record ClipRequest(string Name, string? Speech = null, EffectKind? Effect = null, int? LoopVariant = null)
{
    /// <summary>Clips without speech sound the same in every language and are made once per product.</summary>
    public bool IsLanguageFree => Speech is null;
}
