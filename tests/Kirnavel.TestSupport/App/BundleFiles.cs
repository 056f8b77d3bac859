using Kirnavel.App.Content;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Scene;

namespace Kirnavel.TestSupport;

/// <summary>Real content-bundle files for tests, written with the engine's bundle writer.</summary>
public static class BundleFiles
{
    /// <summary>Writes a small bundle named after the product into its folder for the language.</summary>
    public static string WriteFor(string dataDir, ProductData product, string lang, Action<ContentBundleWriter>? fill = null)
    {
        var writer = new ContentBundleWriter(product.ProductName, ContentTypes.Registry);
        writer.AddTemplate("Marker", new SceneObject("Marker"));
        fill?.Invoke(writer);
        var path = Path.Combine(dataDir, product.ProductName, "assetbundles", lang, product.ProductName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        writer.Write(path);
        return path;
    }

    public static ContentBundle OpenEmpty(string dir)
    {
        var writer = new ContentBundleWriter("Empty", ContentTypes.Registry);
        writer.AddTemplate("Marker", new SceneObject("Marker"));
        var path = Path.Combine(dir, "empty-" + Guid.NewGuid().ToString("N"));
        writer.Write(path);
        return ContentBundle.Open(path, ContentTypes.Registry)!;
    }
}
