using System.Collections;
using System.Reflection;

namespace Kirnavel.Engine.Scene;

/// <summary>
/// Deep copy of a scene-object tree. Components are copied field by field; fields that point at objects or
/// components inside the tree are pointed at their copies, lists and arrays of them are copied, and every
/// other reference (assets such as clips, meshes and textures) is shared.
/// </summary>
public static class TemplateCloner
{
    public static SceneObject Clone(SceneObject template)
    {
        var objects = new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        var comps = new Dictionary<Component, Component>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, null, objects, comps);
        foreach (var pair in comps)
        {
            Remap(pair.Value, objects, comps);
        }

        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent,
        Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> comps)
    {
        var copy = new SceneObject(source.Name);
        copy.Transform.CopyFrom(source.Transform);
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        objects[source] = copy;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var cc = c.CloneUnattached();
            copy.AddClonedComponent(cc);
            comps[c] = cc;
        }

        copy.SetParent(parent);
        foreach (var child in source.Children)
        {
            CopyTree(child, copy, objects, comps);
        }

        return copy;
    }

    private static void Remap(Component component, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> comps)
    {
        for (var type = component.GetType(); type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = field.GetValue(component);
                if (value == null || field.IsInitOnly && field.FieldType.IsValueType)
                {
                    continue;
                }

                var mapped = MapValue(value, objects, comps);
                if (!ReferenceEquals(mapped, value))
                {
                    field.SetValue(component, mapped);
                }
            }
        }
    }

    private static object MapValue(object value, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> comps)
    {
        switch (value)
        {
            case SceneObject o:
                return objects.TryGetValue(o, out var oc) ? oc : o;
            case Component c:
                return comps.TryGetValue(c, out var cc) ? cc : c;
            case Transform t:
                return objects.TryGetValue(t.Owner, out var to) ? to.Transform : t;
            case ICopyOnInstantiate own:
                return own.CopyForInstance();
            case Array array when IsReferenceContainer(array.GetType().GetElementType()!):
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    if (copy.GetValue(i) is { } element)
                    {
                        copy.SetValue(MapValue(element, objects, comps), i);
                    }
                }

                return copy;
            }

            case IList list when value.GetType().IsGenericType &&
                                 value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // Lists are copied so two instances never share one list; scene references inside are remapped.
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var element in list)
                {
                    copy.Add(element == null ? null : MapValue(element, objects, comps));
                }

                return copy;
            }

            default:
                return value;
        }
    }

    private static bool IsReferenceContainer(Type elementType) =>
        typeof(SceneObject).IsAssignableFrom(elementType) || typeof(Component).IsAssignableFrom(elementType) ||
        elementType == typeof(Transform) || elementType == typeof(object);
}
