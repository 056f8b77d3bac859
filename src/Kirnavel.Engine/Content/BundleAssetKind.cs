namespace Kirnavel.Engine.Content;

/// <summary>What an asset of a bundle is; the manifest names it in lower case ("template", "audio", …).</summary>
public enum BundleAssetKind
{
    Template,
    Audio,
    Texture,
    Mesh,
    Material,
    Animation,
    Animator,
}
