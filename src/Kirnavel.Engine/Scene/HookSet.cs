using System.Collections.Concurrent;
using System.Reflection;

namespace Kirnavel.Engine.Scene;

/// <summary>Which per-frame hooks a component type overrides; found once per type by reflection.</summary>
internal readonly record struct HookSet(bool Update, bool AfterUpdate, bool FixedStep, bool EndOfFrame)
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet Of(Type type) => Cache.GetOrAdd(type, t => new HookSet(
        Overrides(t, nameof(Component.OnUpdate)),
        Overrides(t, nameof(Component.OnAfterUpdate)),
        Overrides(t, nameof(Component.OnFixedStep)),
        Overrides(t, nameof(Component.OnEndOfFrame))));

    private static bool Overrides(Type type, string method)
    {
        // Only the parameterless hook: a component may well have an overload of the same name.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
