using Kirnavel.Engine.Content;

namespace Kirnavel.App.Content;

/// <summary>The component and state-behaviour types that product content may name: the engine's and the system's own.</summary>
public static class ContentTypes
{
    private static readonly Lazy<ComponentRegistry> registry = new(Build);

    public static ComponentRegistry Registry => registry.Value;

    private static ComponentRegistry Build()
    {
        var r = ComponentRegistry.WithEngineTypes();
        return r;
    }
}
