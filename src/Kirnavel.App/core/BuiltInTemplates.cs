using System.Reflection;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.Core;

/// <summary>
/// Scene-object templates that ship inside the application ("dynamic_joystick"), read like a bundle's templates
/// but with their own small registry of interface types. A world may hold another set as a service.
/// </summary>
public sealed class BuiltInTemplates
{
    private static readonly Lazy<ComponentRegistry> registry = new(() => new ComponentRegistry()
        .Register<RectTransform>()
        .Register<Image>()
        .Register<Joystick>());

    private readonly Assembly assembly;

    public BuiltInTemplates(Assembly assembly) => this.assembly = assembly;

    /// <summary>The application's own resources.</summary>
    public static BuiltInTemplates Application { get; } = new(typeof(BuiltInTemplates).Assembly);

    public static BuiltInTemplates Of(World world) => world.GetService<BuiltInTemplates>() ?? Application;

    /// <summary>A fresh detached copy of the template; null, with a log line, when it is missing or unreadable.</summary>
    public SceneObject? Load(string name)
    {
        string json;
        try
        {
            json = BuiltInResources.LoadText(assembly, name + ".json");
        }
        catch (FileNotFoundException ex)
        {
            Log.Error($"The built-in template '{name}' is missing: {ex.Message}");
            return null;
        }

        return TemplateJson.Read(json, registry.Value, label: name);
    }
}
