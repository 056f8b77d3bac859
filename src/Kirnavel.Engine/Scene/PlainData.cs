using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Kirnavel.Engine.Content;

namespace Kirnavel.Engine.Scene;

/// <summary>
/// Tells plain data records (such as an action number paired with its sound) from everything else a component may
/// point at. A record is a concrete class with a public parameterless constructor and at least one field, whose fields hold only data:
/// numbers, text, enums, vectors, assets, scene references, arrays and lists of those, and other records. Template
/// copies get their own copy of every record; anything else (a service, a cache) is shared as before.
/// </summary>
internal static class PlainData
{
    private static readonly ConcurrentDictionary<Type, bool> RecordCache = new();
    private static readonly ConcurrentDictionary<Type, bool> StructCache = new();

    public static bool IsRecord(Type type)
    {
        if (!type.IsClass || type.IsAbstract || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type) ||
            IsShared(type) || IsSceneReference(type) || typeof(IEnumerable).IsAssignableFrom(type) ||
            type.GetConstructor(Type.EmptyTypes) == null)
        {
            return false;
        }

        return RecordCache.TryGetValue(type, out var known) ? known : Decide(type, new HashSet<Type>());
    }

    /// <summary>A struct whose fields reach references the copy must remap or records it must duplicate.</summary>
    public static bool StructNeedsCopy(Type type) =>
        StructCache.GetOrAdd(type, t => !IsSimpleValue(t) && Fields(t).Any(f => NeedsCopy(f.FieldType)));

    public static bool IsSceneReference(Type type) =>
        typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type) || type == typeof(Transform);

    public static bool IsShared(Type type) => typeof(IAsset).IsAssignableFrom(type);

    public static IEnumerable<FieldInfo> Fields(Type type)
    {
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                yield return f;
            }
        }
    }

    private static bool NeedsCopy(Type type)
    {
        if (IsSimpleValue(type) || IsShared(type) || type == typeof(string))
        {
            return false;
        }

        return !type.IsValueType || StructNeedsCopy(type);
    }

    private static bool Decide(Type type, HashSet<Type> visiting)
    {
        if (RecordCache.TryGetValue(type, out var known))
        {
            return known;
        }

        if (!visiting.Add(type))
        {
            return true; // a record that refers to its own type: decided by its other fields
        }

        // A class without fields holds no data to copy (a marker, a stateless helper): sharing it is harmless.
        var fields = Fields(type).ToList();
        bool result = fields.Count > 0 && fields.All(f => IsData(f.FieldType, visiting));
        visiting.Remove(type);
        RecordCache[type] = result;
        return result;
    }

    private static bool IsData(Type type, HashSet<Type> visiting)
    {
        if (IsSimpleValue(type) || type == typeof(string) || IsShared(type) || IsSceneReference(type))
        {
            return true;
        }

        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return IsData(inner, visiting);
        }

        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 && IsData(type.GetElementType()!, visiting);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsData(type.GetGenericArguments()[0], visiting);
        }

        if (type.IsValueType)
        {
            return Fields(type).All(f => IsData(f.FieldType, visiting));
        }

        return type.IsClass && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null &&
               !typeof(Delegate).IsAssignableFrom(type) && !typeof(IEnumerable).IsAssignableFrom(type) && Decide(type, visiting);
    }

    private static bool IsSimpleValue(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(decimal) || type == typeof(Vector2) || type == typeof(Vector3) ||
        type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Matrix4x4);
}
