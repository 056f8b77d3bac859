using System.Text;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Content;

/// <summary>
/// The template format on its own, for templates that ship inside the application rather than in a bundle
/// (built-in resources) and for tools. Bundles use the same format for their template assets.
/// </summary>
public static class TemplateJson
{
    /// <summary>
    /// Reads a template; null (with a log line) when it does not follow the format. Asset references are resolved by
    /// name through <paramref name="assets"/>; without it a template that uses any asset fails.
    /// </summary>
    public static SceneObject? Read(string json, ComponentRegistry registry, Func<string, object?>? assets = null, string label = "template")
    {
        try
        {
            return TemplateReader.Read(Encoding.UTF8.GetBytes(json), registry, assets ?? (_ => null), label);
        }
        catch (ContentFormatException ex)
        {
            Log.Error($"Template '{label}' failed to load: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Writes a detached tree as template JSON. Every component type must be registered and every asset it refers to
    /// must have a name from <paramref name="assetNames"/>; otherwise it throws, naming the member.
    /// </summary>
    public static string Write(SceneObject template, ComponentRegistry registry, Func<IAsset, string?>? assetNames = null) =>
        Encoding.UTF8.GetString(TemplateWriter.Write(template, registry, assetNames ?? (_ => null)));
}
