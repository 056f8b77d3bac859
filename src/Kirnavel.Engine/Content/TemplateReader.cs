/*
 * Turns template JSON into a tree of scene objects in two passes. BuildObject recurses through the
 * objects, creates their components and fills two collections shared by the whole walk: the ids
 * seen so far and the settings still to apply. Read then runs one SettingsReader over the waiting
 * settings, with the finished id table as its resolver. Faults in the content surface as
 * ContentFormatException, and no tree is returned.
 */
using System.Text.Json;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.Content;

/// <summary>
/// Builds a detached scene-object tree from template JSON: first every object and component (types only through
/// the registry), then the settings, once every id a reference may name exists. Any fault fails the whole template,
/// except an unknown component type when the registry leaves those out.
/// </summary>
internal static class TemplateReader
{
    public static SceneObject Read(ReadOnlyMemory<byte> json, ComponentRegistry registry, Func<string, object?> loadAsset, string label)
    {
        // The waiting settings are JsonElements that point into this document, so it must stay
        // open until the last of them has been applied.
        using var document = JsonRead.Parse(json, label);
        var root = document.RootElement;
        JsonRead.RequireFormat(root, TemplateWriter.Format, TemplateWriter.Version, label);
        var rootElement = JsonRead.Property(root, "root", JsonValueKind.Object, label);

        var ids = new Dictionary<int, object>();
        var pending = new List<(Component Component, JsonElement Settings, string Where)>();
        var tree = BuildObject(rootElement, null, registry, ids, pending, label);

        // An unknown id gives null, which the reader reports as an error; a skipped component
        // gives its LeftOut marker, which the reader tolerates.
        var reader = new SettingsReader(id => ids.TryGetValue(id, out var target) ? target : null, loadAsset, label);
        foreach (var (component, settings, where) in pending)
        {
            reader.ApplyMembers(component, settings, where);
        }

        return tree;
    }

    /// <summary>
    /// Builds one object with its components, then its children. Children attach themselves through
    /// the parent argument, so only the root's return value is used.
    /// </summary>
    private static SceneObject BuildObject(JsonElement element, SceneObject? parent, ComponentRegistry registry,
        Dictionary<int, object> ids, List<(Component, JsonElement, string)> pending, string label)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new ContentFormatException($"{label}: every object must be a JSON object.");
        }

        var name = JsonRead.String(element, "name", $"{label}: an object");
        var obj = new SceneObject(name);
        // Put together from the parent's path because the object is not attached yet when the
        // first errors can occur.
        var where = parent == null ? $"'{name}'" : $"'{parent.Path}/{name}'";
        Register(ids, JsonRead.Int(element, "id", where), obj, where);
        obj.Transform.LocalPosition = JsonRead.Vector3(element, "position", System.Numerics.Vector3.Zero, where);
        obj.Transform.LocalRotation = JsonRead.Quaternion(element, "rotation", where);
        obj.Transform.LocalScale = JsonRead.Vector3(element, "scale", System.Numerics.Vector3.One, where);
        if (!JsonRead.Bool(element, "active", true, where))
        {
            obj.SetActive(false);
        }

        obj.SetParent(parent);
        foreach (var c in JsonRead.Array(element, "components", where))
        {
            var typeName = JsonRead.String(c, "type", $"{where}: a component");
            if (!registry.TryGetComponentType(typeName, out var type))
            {
                if (!registry.LeavesOutUnknownComponents)
                {
                    throw new ContentFormatException($"{where} uses component type '{typeName}', which is not registered.");
                }

                Log.Warning($"{label}: {where} uses component type '{typeName}', which this build does not know; that component is left out.");
                // The id is still claimed, so references to the missing component resolve to the
                // marker instead of failing, and a second use of the id is still caught. Its
                // settings are not queued.
                Register(ids, JsonRead.Int(c, "id", $"{where}.{typeName}"), SettingsReader.LeftOut, $"{where}.{typeName}");
                continue;
            }

            Component component;
            try
            {
                component = obj.AddComponent(type);
            }
            catch (Exception ex)
            {
                throw new ContentFormatException($"{where}: {typeName} could not be created: {ex.InnerException?.Message ?? ex.Message}");
            }

            var componentWhere = $"{where}.{typeName}";
            Register(ids, JsonRead.Int(c, "id", componentWhere), component, componentWhere);
            // A missing "enabled" counts as true, just as a missing "active" does for objects.
            component.Enabled = JsonRead.Bool(c, "enabled", true, componentWhere);
            if (JsonRead.TryProperty(c, "settings", out var settings))
            {
                // Applied later because a setting may refer to an object further down the JSON
                // that has no entry in the id table yet. A component without settings keeps its
                // defaults.
                pending.Add((component, settings, componentWhere));
            }
        }

        foreach (var child in JsonRead.Array(element, "children", where))
        {
            BuildObject(child, obj, registry, ids, pending, label);
        }

        return obj;
    }

    /// <summary>
    /// Objects and components share one set of ids, so a component may not reuse the id of an
    /// object either. Failing on a duplicate keeps each reference unambiguous.
    /// </summary>
    private static void Register(Dictionary<int, object> ids, int id, object target, string where)
    {
        if (!ids.TryAdd(id, target))
        {
            throw new ContentFormatException($"{where} reuses id {id}.");
        }
    }
}
