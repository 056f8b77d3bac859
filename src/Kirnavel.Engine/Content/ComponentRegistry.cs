using System.Collections.Concurrent;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Content;

/// <summary>
/// The only way content names code: a stable name for each component and state-behaviour type that templates and
/// controllers may use. A name not registered fails the asset that uses it; content can never name an arbitrary type.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly ConcurrentDictionary<string, Type> byName = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<Type, string> byType = new();

    /// <summary>The process-wide registry bundles use unless given another: the engine's own types; the application adds its own at start-up.</summary>
    public static ComponentRegistry Default { get; } = WithEngineTypes();

    /// <summary>
    /// Off: a template naming a type this registry does not know fails to load. On: that component alone is left out
    /// with a warning naming its object, references to it read as empty, and the rest of the template loads, so
    /// content made for a newer build still plays.
    /// </summary>
    public bool LeavesOutUnknownComponents { get; set; }

    /// <summary>A registry holding the engine's own content types (renderer, colliders, rigid body, animator, audio channel).</summary>
    public static ComponentRegistry WithEngineTypes()
    {
        var registry = new ComponentRegistry();
        registry.Register<MeshRenderer>();
        registry.Register<BoxCollider>();
        registry.Register<SphereCollider>();
        registry.Register<MeshBoundsCollider>();
        registry.Register<RigidBody>();
        registry.Register<Animator>();
        registry.Register<AudioChannel>();
        return registry;
    }

    /// <summary>Registers a component or state-behaviour type under its class name.</summary>
    public ComponentRegistry Register<T>() where T : class, new() => Register(typeof(T).Name, typeof(T));

    public ComponentRegistry Register<T>(string name) where T : class, new() => Register(name, typeof(T));

    public ComponentRegistry Register(string name, Type type)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("A content type needs a name.", nameof(name));
        }

        bool isComponent = typeof(Component).IsAssignableFrom(type);
        if (!isComponent && !typeof(StateMachineBehaviour).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is neither a component nor a state behaviour.", nameof(type));
        }

        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
        {
            throw new ArgumentException($"{type.Name} needs a public parameterless constructor and must not be abstract.", nameof(type));
        }

        if (byName.TryGetValue(name, out var existing) && existing != type)
        {
            throw new InvalidOperationException($"Content type name '{name}' is already taken by {existing.FullName}.");
        }

        if (byType.TryGetValue(type, out var existingName) && existingName != name)
        {
            throw new InvalidOperationException($"{type.FullName} is already registered as '{existingName}'.");
        }

        byName[name] = type;
        byType[type] = name;
        return this;
    }

    public bool TryGetComponentType(string name, out Type type) => TryGet(name, typeof(Component), out type);

    public bool TryGetBehaviourType(string name, out Type type) => TryGet(name, typeof(StateMachineBehaviour), out type);

    /// <summary>The registered name of a type, or null.</summary>
    public string? NameOf(Type type) => byType.TryGetValue(type, out var name) ? name : null;

    public IReadOnlyCollection<string> Names => byName.Keys.OrderBy(n => n, StringComparer.Ordinal).ToList();

    private bool TryGet(string name, Type baseType, out Type type)
    {
        if (byName.TryGetValue(name, out var found) && baseType.IsAssignableFrom(found))
        {
            type = found;
            return true;
        }

        type = typeof(object);
        return false;
    }
}
