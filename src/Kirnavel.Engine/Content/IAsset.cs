namespace Kirnavel.Engine.Content;

/// <summary>
/// Loaded content (clips, textures, meshes, materials, animations) that instances share by reference.
/// Template copies never duplicate an asset, and unloading its bundle marks it destroyed.
/// </summary>
public interface IAsset
{
    string Name { get; }

    bool IsDestroyed { get; }

    void MarkDestroyed();
}
