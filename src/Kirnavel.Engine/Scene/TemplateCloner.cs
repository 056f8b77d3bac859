using System.Collections;
using System.Reflection;

namespace Kirnavel.Engine.Scene;

/// <summary>
/// Deep copy of a scene-object tree. Components are copied field by field; fields that point at objects or
/// components inside the tree are pointed at their copies; arrays, lists, dictionaries, sets and plain data records
/// (see <see cref="PlainData"/>) are copied so no two instances share them, values that know how to copy themselves
/// (<see cref="ICopyOnInstantiate"/>) give their own copy; assets and every other reference are shared.
/// </summary>
public static class TemplateCloner
{
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Clone(SceneObject template)
    {
        if (template.IsDestroyed)
        {
            throw new InvalidOperationException($"Template '{template.Name}' was destroyed (its content bundle was unloaded).");
        }

        var map = new CloneMap();
        var copy = CopyTree(template, null, map);
        foreach (var pair in map.Components)
        {
            MapFields(pair.Value, typeof(Component), map);
        }

        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, CloneMap map)
    {
        var copy = new SceneObject(source.Name);
        copy.Transform.CopyFrom(source.Transform);
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        map.Objects[source] = copy;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var cc = c.CloneUnattached();
            copy.AddClonedComponent(cc);
            map.Components[c] = cc;
        }

        copy.SetParent(parent);
        foreach (var child in source.Children)
        {
            CopyTree(child, copy, map);
        }

        return copy;
    }

    /// <summary>Maps every field of a component (up to, not including, the stop type) or of a record or boxed struct, in place.</summary>
    private static void MapFields(object target, Type stop, CloneMap map)
    {
        for (var type = target.GetType(); type != null && type != stop && type != typeof(object) && type != typeof(ValueType); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = field.GetValue(target);
                if (value == null)
                {
                    continue;
                }

                var mapped = MapValue(value, map);
                if (!ReferenceEquals(mapped, value))
                {
                    field.SetValue(target, mapped);
                }
            }
        }
    }

    private static object MapValue(object value, CloneMap map)
    {
        switch (value)
        {
            case SceneObject o:
                return map.Objects.TryGetValue(o, out var oc) ? oc : o;
            case Component c:
                return map.Components.TryGetValue(c, out var cc) ? cc : c;
            case Transform t:
                return map.Objects.TryGetValue(t.Owner, out var to) ? to.Transform : t;
            case string:
                return value;
            case ICopyOnInstantiate own:
                return own.CopyForInstance();
        }

        var type = value.GetType();
        if (type.IsValueType)
        {
            if (!PlainData.StructNeedsCopy(type))
            {
                return value;
            }

            // A new box, so the caller sees a different object and stores the remapped struct back.
            var box = MemberwiseCloneMethod.Invoke(value, null)!;
            MapFields(box, typeof(object), map);
            return box;
        }

        if (PlainData.IsShared(type) || typeof(Delegate).IsAssignableFrom(type))
        {
            return value;
        }

        if (map.Copies.TryGetValue(value, out var done))
        {
            return done;
        }

        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            map.Copies[value] = copy;
            if (!type.GetElementType()!.IsPrimitive)
            {
                for (int i = 0; i < copy.Length; i++)
                {
                    if (copy.GetValue(i) is { } element)
                    {
                        copy.SetValue(MapValue(element, map), i);
                    }
                }
            }

            return copy;
        }

        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>))
            {
                var copy = (IList)Activator.CreateInstance(type, ((IList)value).Count)!;
                map.Copies[value] = copy;
                foreach (var element in (IList)value)
                {
                    copy.Add(element == null ? null : MapValue(element, map));
                }

                return copy;
            }

            if (definition == typeof(Dictionary<,>) || definition == typeof(HashSet<>))
            {
                // Same comparer, entries mapped; a template's runtime caches must not be shared by its copies.
                var comparer = type.GetProperty("Comparer")!.GetValue(value);
                var copy = Activator.CreateInstance(type, comparer)!;
                map.Copies[value] = copy;
                if (copy is IDictionary dictionary)
                {
                    foreach (DictionaryEntry entry in (IDictionary)value)
                    {
                        dictionary.Add(MapValue(entry.Key, map), entry.Value == null ? null : MapValue(entry.Value, map));
                    }
                }
                else
                {
                    var add = type.GetMethod("Add")!;
                    foreach (var element in (IEnumerable)value)
                    {
                        add.Invoke(copy, new[] { element == null ? null : MapValue(element, map) });
                    }
                }

                return copy;
            }
        }

        if (PlainData.IsRecord(type))
        {
            var copy = MemberwiseCloneMethod.Invoke(value, null)!;
            map.Copies[value] = copy;
            MapFields(copy, typeof(object), map);
            return copy;
        }

        return value;
    }

    private sealed class CloneMap
    {
        public Dictionary<SceneObject, SceneObject> Objects { get; } = new(ReferenceEqualityComparer.Instance);

        public Dictionary<Component, Component> Components { get; } = new(ReferenceEqualityComparer.Instance);

        /// <summary>Containers and records already copied, so a list referenced twice stays one list in the copy.</summary>
        public Dictionary<object, object> Copies { get; } = new(ReferenceEqualityComparer.Instance);
    }
}
